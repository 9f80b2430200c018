/*
 * Checks the boot screens by loading them into a manually stepped engine and reading their widgets
 * directly. For each test xUnit makes a new instance: the engine starts, the constructor registers
 * the host class, and only then does the test load the screens. That order matters because the
 * version label already holds the host's answer when Load returns. Host classes, build settings,
 * the player language and the version file root are static state, so the class sits in the
 * "Engine" collection, whose tests do not run in parallel with each other.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public sealed class BootScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up before the host
    /// class is registered.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();

    public BootScreensTests() => HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
        .StaticMethod("getEvnType", _ => 0)
        .StaticMethod("getBundleVersionName", _ => "2.3.4")
        .StaticMethod("forceUseTestServer", _ => false));

    [Fact]
    public void The_controller_wakes_with_the_version_label_an_empty_tip_an_empty_bar_and_the_box_hidden()
    {
        var app = BootScreens.Load(LoadSceneMode.Additive);

        Assert.Equal("Version:2.3.4", app.PatchWindow!.labBanben!.text);
        Assert.Equal("", app.PatchWindow.labTips!.text);
        Assert.Equal(0f, app.PatchWindow.jinDuSlider!.value);
        Assert.True(app.PatchWindow.ShiLin!.activeSelf);
        Assert.False(app.TipsWindow!.sceneObject.activeSelf);

        // The controller passes text and value straight to the patch window; no frame is stepped
        // before they are read.
        app.DownLoadProcessAndInfo("Downloading", 0.4f);
        Assert.Equal(("Downloading", 0.4f), (app.PatchWindow.labTips.text, app.PatchWindow.jinDuSlider.value));
    }

    [Fact]
    public void The_box_press_runs_only_the_latest_action_and_the_box_never_hides_itself()
    {
        var app = BootScreens.Load(LoadSceneMode.Additive);
        var box = app.TipsWindow!;
        var calls = new List<string>();

        // Passes by not throwing.
        box.OnClickButton(); // nothing stored yet
        // The second call replaces the text, the button label and the action of the first, so one
        // press adds only "second".
        box.ShowTipWindow("first", "A", () => calls.Add("first"));
        box.ShowTipWindow("second", "B", () => calls.Add("second"));
        Press(box);

        Assert.Equal(["second"], calls);
        Assert.Equal(("second", "B"), (box.tipsContent!.text, box.buttonName!.text));
        Assert.True(box.sceneObject.activeSelf);
        // Hiding leaves the stored action in place.
        box.HideTipWindow();
        Assert.NotNull(box.mOnClickBtn);
    }

    [Fact]
    public void The_controller_box_hides_before_its_action_runs_and_an_absent_action_only_hides()
    {
        var app = BootScreens.Load(LoadSceneMode.Additive);
        var box = app.TipsWindow!;
        // Nullable on purpose: if the action never ran, the value stays null and Assert.False
        // fails on it.
        bool? visibleDuringAction = null;

        app.ShowTipsWindow("text", "OK", () => visibleDuringAction = box.sceneObject.activeSelf);
        Press(box);
        Assert.False(visibleDuringAction);

        app.ShowTipsWindow("text", "OK", null);
        Assert.True(box.sceneObject.activeSelf);
        Press(box);
        Assert.False(box.sceneObject.activeSelf);
    }

    [Fact]
    public async Task The_splash_starts_at_a_fifth_and_is_opaque_when_its_task_completes_after_two_and_a_half_seconds()
    {
        var app = BootScreens.Load(LoadSceneMode.Additive);
        var splash = app.SplashWindow!;
        // With no fade started the task is already complete, so awaiting it cannot hang.
        Assert.True(splash.AwaitAnimationFinish().IsCompleted);

        splash.TweenLogoAlpha();
        // Taken after the fade starts, since before that the method hands out a completed task.
        var finished = splash.AwaitAnimationFinish();
        Assert.Equal(0.2f, splash.logo!.color.a, 4);
        var colour = splash.logo.color;

        // Four frames of 0.5 s make 2.0 s, short of the 2.5 s the fade takes; the single frame
        // below completes it.
        engine.Step(0.5f, 4);
        Assert.False(finished.IsCompleted);
        Assert.InRange(splash.logo.color.a, 0.21f, 0.999f);
        engine.Step(0.5f, 1);
        // The real-time limit turns a task that never completes into a failure instead of a
        // hanging run.
        await finished.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(1f, splash.logo.color.a, 4);
        // Only alpha may change; red, green and blue must equal the values captured at the start
        // of the fade.
        Assert.Equal((colour.r, colour.g, colour.b), (splash.logo.color.r, splash.logo.color.g, splash.logo.color.b));
    }

    [Theory]
    [InlineData(LogoState.CN_new, "logo_CN_new")]
    [InlineData(LogoState.JP, "logo_JP")]
    [InlineData(LogoState.CN, "logo_CN")]
    [InlineData(LogoState.EN, "logo_EN")]
    public void The_logo_switcher_shows_exactly_one_logo_and_the_new_chinese_one_first(LogoState state, string shown)
    {
        // The language is Japanese, yet logo_CN_new is expected at the start and after
        // RefreshLogo, so neither follows the language.
        GameLanguageIP.SetPlayerLanguage("Japanese");
        var app = BootScreens.Load(LoadSceneMode.Additive);
        var logos = app.sceneObject.GetComponentInChildren<PatchLogoController>()!;
        engine.Step();
        Assert.Equal(["logo_CN_new"], Visible(logos));

        logos.OnChangeLogoState(state);

        Assert.Equal([shown], Visible(logos));
        logos.RefreshLogo();
        Assert.Equal(["logo_CN_new"], Visible(logos));
    }

    [Fact]
    public void Destroying_the_controller_unsubscribes_from_the_pipeline_and_stops_the_version_check()
    {
        BuildSettings.SetAll(new Dictionary<string, string> { ["servers.releaseHost"] = "http://127.0.0.1", ["servers.testHost"] = "http://127.0.0.1" });
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
            .StaticMethod("getEvnType", _ => 0)
            .StaticMethod("getBundleVersionName", _ => "2.3.4")
            .StaticMethod("forceUseTestServer", _ => false)
            .StaticMethod("forceShowNewPackageBtn", _ => false));
        using var silent = new LoopbackHttpServer(_ => null);
        GameLanguageIP.SetVersionFileRoot(silent.Url("/"));
        var app = BootScreens.Load(LoadSceneMode.Additive);
        var root = app.sceneObject;
        // Two frames let the version check write its text, which proves it was running before the
        // controller is destroyed.
        engine.Step(0.3f, 2);
        var patch = app.PatchWindow!;
        Assert.StartsWith(BootRun.Text("CheckGameVersion"), patch.labTips!.text, StringComparison.Ordinal);

        // The test builds and subscribes this pipeline itself, so the handler that destruction has
        // to remove is known.
        var pipeline = new SceneObject("Pipeline").AddComponent<StartLoadAssetResource>();
        app.curLoadAssetResource = pipeline;
        pipeline.DowLoadProcessDo += app.DownLoadProcessAndInfo;
        // Destroys the controller component only; the patch window stays readable for the
        // comparison below.
        EngineObject.DestroyImmediate(app);
        var shown = patch.labTips.text;
        engine.Step(0.3f, 4);

        Assert.Equal(shown, patch.labTips.text); // the version check no longer runs
        // An event can only be subscribed to or unsubscribed from outside its class, so the
        // private delegate field of the same name is read by reflection. It is null once the last
        // handler is gone.
        var field = typeof(StartLoadAssetResource).GetField(nameof(StartLoadAssetResource.DowLoadProcessDo),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        Assert.Null(field!.GetValue(pipeline));
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("English", "RUNNER", "Tovra development build · play in moderation")]
    [InlineData("Japanese", "ランナー", "Tovra 開発ビルド · 遊びすぎに注意しましょう")]
    [InlineData("ChineseSimplified", "跑酷", "Tovra 开发版本 · 适度游戏，合理安排时间")]
    public void The_logo_subtitle_and_the_notice_are_in_the_players_language(string language, string subtitle, string notice)
    {
        // Set before the screens load, because the labels take their text from the language table
        // when they start.
        GameLanguageIP.SetPlayerLanguage(language);
        using var silent = new LoopbackHttpServer(_ => null);
        GameVersionChecker._fmtUTxt = silent.Url("/www_tarq/Android/text/{0}.txt");
        var app = BootScreens.Load(LoadSceneMode.Additive);
        engine.Step(0.02f);

        var labels = app.sceneObject.GetComponentsInChildren<BootTextLabel>(includeInactive: true);
        // The count needs includeInactive: only one logo is active, and a plain search would miss
        // the labels under the hidden ones.
        Assert.Equal(4, labels.Count(l => l.key == "LogoSubtitle"));
        // Labels under hidden logos start when their logo is shown; the shown one and the notice read the table now.
        var shown = labels.Where(l => l.sceneObject.activeInHierarchy).Select(l => (l.key, l.sceneObject.GetComponent<Text>()!.text)).ToArray();
        Assert.Equal([("LogoSubtitle", subtitle), ("BootNotice", notice)], shown);
    }

    /// <summary>
    /// Goes through the button's own click event, so the wiring from button to box is tested too.
    /// An inactive button is found as well.
    /// </summary>
    private static void Press(LoadingTipsWindow box) => box.sceneObject.GetComponentInChildren<Button>(includeInactive: true)!.onClick.Invoke();

    /// <summary>
    /// Returns the name of each active logo, so two visible logos give two names and fail a
    /// comparison with one.
    /// </summary>
    private static string[] Visible(PatchLogoController logos) =>
        [.. new[] { logos.logo_CN_new, logos.logo_JP, logos.logo_CN, logos.logo_EN }.Where(l => l!.activeSelf).Select(l => l!.name)];
}
