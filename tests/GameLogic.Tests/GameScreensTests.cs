/*
 * Drives the started game without a window through `GameHarness` and checks what a player sees in
 * a run, on its pause page and on the result screen. `StartRun` and `ReachResult` bring the game
 * to the wanted screen, then a test clicks widgets or sets keys and steps frames so that the
 * screens can react. The share tests also stand in for two hosts: `ScreenCaptureHost` delivers the
 * picture and `RegisterWeChat` puts a scripted manager behind the Android bridge. Those hosts are
 * static, so the class runs in the "Engine" collection, and tests that turn picture support on
 * turn it off in a `finally`.
 */
using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Widgets;

namespace Tovra.GameLogic.Tests;

/// <summary>The run's HUD, its pause page and the result screen in the widget toolkit, with the share of a picture.</summary>
[Collection("Engine")]
public sealed class GameScreensTests
{
    // What WeChat answers a share with: its own data, which the log must not show.
    private const string SharedTicket = "ticket=5f0c2e9a";

    /// <summary>
    /// Checks the layout by arithmetic on widget positions and sizes, so one running game can be
    /// measured for a window of whatever size the row names.
    /// </summary>
    [Theory]
    [InlineData(320, 200, false)]
    [InlineData(320, 200, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(3840, 2160, false)]
    [InlineData(720, 1280, false)]
    public void The_hud_fits_any_window_readable_without_overlaps_and_mirrored_for_arabic(int width, int height, bool arabic)
    {
        using var game = StartRun(arabic ? SystemLanguage.Arabic : SystemLanguage.English);
        // Two seconds of running, so the labels are measured with counted values in them.
        game.Engine.Step(GameHarness.Frame, 120);
        var hud = game.Flow.Run!.Hud!;

        // No frame is stepped after this call, so the rectangles below belong to this window size.
        hud.LayoutFor(width, height);

        // Widget units become pixels by the window height alone: a window twice as high shows a
        // unit twice as large, whatever its width.
        var pixelsPerUnit = height / (float)UIRoot.manualHeight;
        var textPixels = 30 * hud.Scale * pixelsPerUnit;
        // The larger limit applies. Three percent is 21.6 px in a 720 px high window and 64.8 px
        // at 2160; in low windows `MinTextPixels` can be the stricter one. The 0.01 absorbs float
        // rounding.
        Assert.True(textPixels >= Math.Max(RunHud.MinTextPixels, height * 0.03f) - 0.01f, $"main text {textPixels:0.0} px high in {width}x{height}");
        var parts = new UIWidget[] { hud.DistanceLabel, hud.CoinsLabel, hud.ScoreLabel, hud.Gauge };
        var rects = parts.Select(p => PixelRect(p, hud.Scale, pixelsPerUnit)).ToArray();
        foreach (var (rect, part) in rects.Zip(parts))
        {
            // Coordinates count from the window's centre, so a 320 px wide window reaches from
            // -160 to 160.
            Assert.True(rect.xMin >= -width / 2f && rect.xMax <= width / 2f && rect.yMin >= -height / 2f && rect.yMax <= height / 2f,
                $"{part.name} at {rect} leaves the {width}x{height} window");
        }
        for (var i = 0; i < rects.Length; i++)
        {
            // Starting at `i + 1` compares each pair once and no part with itself; four parts give
            // six pairs.
            for (var j = i + 1; j < rects.Length; j++)
            {
                Assert.False(rects[i].Overlaps(rects[j]), $"{parts[i].name} overlaps {parts[j].name} in {width}x{height}");
            }
        }
        // The corners trade places in a right-to-left language, and the gauge fills from the right.
        Assert.Equal(arabic, rects[0].center.x > 0f);
        // The score's side depends on two flags, and the comparison acts as an exclusive or. In
        // English it lies left of the centre only when it is under the coins; in Arabic it lies
        // left only when it is not.
        Assert.Equal(arabic != hud.ScoreUnderCoins, rects[2].center.x < 0f);
        Assert.Equal(arabic, hud.Gauge.invert);
    }

    /// <summary>
    /// Compares the HUD with the simulation after the last of 300 frames, five seconds, so both
    /// must show the same moment of the run.
    /// </summary>
    [Fact]
    public void The_hud_counts_with_the_run_in_number_labels()
    {
        using var game = StartRun(SystemLanguage.English);
        game.Engine.Step(GameHarness.Frame, 300);
        var run = game.Flow.Run!;

        Assert.True(run.Hud!.DistanceLabel.showsNumber);
        // The cast cuts the fraction off instead of rounding, so a distance of 12.9 must read 12
        // m.
        Assert.Equal($"Distance  {(int)run.Simulation!.Distance} m", run.Hud.DistanceLabel.text);
        Assert.Equal($"Score  {run.Simulation.Score}", run.Hud.ScoreLabel.text);
        Assert.Equal(run.Simulation.FeverGauge, run.Hud.Gauge.fillAmount, 3);
    }

    /// <summary>
    /// Press and release are two separate input frames, each opened by `BeginFrame` and followed by
    /// a step. The screen is checked after the release, so the release must not trigger a further
    /// change.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, GameScreen.Run)]
    [InlineData(KeyCode.Space, GameScreen.Run)]
    [InlineData(KeyCode.Escape, GameScreen.Home)]
    public void Keys_on_the_result_screen_run_again_or_go_home(KeyCode key, GameScreen next)
    {
        using var game = ReachResult(SystemLanguage.English);

        InputHost.BeginFrame();
        InputHost.SetKey(key, true);
        game.Engine.Step(GameHarness.Frame);
        InputHost.BeginFrame();
        InputHost.SetKey(key, false);
        game.Engine.Step(GameHarness.Frame);

        Assert.Equal(next, game.Flow.Screen);
    }

    /// <summary>
    /// Pauses twice, because the button and the key are separate ways out. The page object is
    /// looked up once, while it is shown, and the same reference then proves that it was hidden.
    /// </summary>
    [Fact]
    public void The_pause_page_resumes_with_its_button_or_the_default_keys()
    {
        using var game = StartRun(SystemLanguage.English);
        var run = game.Flow.Run!;
        run.TogglePause();
        var page = SceneObject.Find("Paused")!;
        Assert.True(page.activeSelf);

        WidgetKit.Click(run.ContinueButton!);
        Assert.False(run.IsPaused);
        Assert.False(page.activeSelf);

        run.TogglePause();
        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Return, true);
        game.Engine.Step(GameHarness.Frame);
        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Return, false);
        game.Engine.Step(GameHarness.Frame);
        Assert.False(run.IsPaused);
    }

    /// <summary>
    /// Picture support is not turned on here, so the share ends before WeChat is involved. This
    /// relies on the other tests leaving the support off.
    /// </summary>
    [Fact]
    public void Without_a_window_share_says_in_one_line_that_there_is_no_picture()
    {
        using var game = ReachResult(SystemLanguage.English);
        var result = game.Flow.Result!;

        WidgetKit.Click(result.ShareButton!);
        game.Engine.Step(GameHarness.Frame, 2);

        Assert.Equal(ShareOutcome.NoPicture, result.ShownShare);
        Assert.Equal(GameTexts.Get("ShareNoPicture"), result.ShareStatus!.text);
        Assert.DoesNotContain('\n', result.ShareStatus.text);
    }

    /// <summary>
    /// Follows one share from the click to the shown answer. Each row names the callback WeChat
    /// invokes, the outcome it must lead to and the text key to look up in the chosen language.
    /// </summary>
    [Theory]
    [InlineData("onSuccess", ShareOutcome.Shared, "Shared", SystemLanguage.English)]
    [InlineData("onCancel", ShareOutcome.Cancelled, "ShareCancelled", SystemLanguage.English)]
    [InlineData("onError", ShareOutcome.Failed, "ShareFailed", SystemLanguage.English)]
    [InlineData("onSuccess", ShareOutcome.Shared, "Shared", SystemLanguage.Arabic)]
    [InlineData("onCancel", ShareOutcome.Cancelled, "ShareCancelled", SystemLanguage.Japanese)]
    public void Share_writes_the_next_frame_into_the_data_folder_sends_it_to_wechat_and_shows_its_answer(string answer, ShareOutcome outcome, string key, SystemLanguage language)
    {
        using var game = ReachResult(language);
        var result = game.Flow.Result!;
        var shared = new List<(string Path, int Scene, int ReportThread)>();
        // The arguments arrive as picture path, scene and callback. The invented answers carry
        // different data: one string on success, a code and a message on error, nothing on cancel.
        RegisterWeChat((args, callback) =>
        {
            // WeChat reports on a thread of its own, as on the phone.
            var reporter = new Thread(() => callback.Invoke(answer, answer switch
            {
                "onSuccess" => [SharedTicket],
                "onError" => [-3, "the share failed"],
                _ => [],
            }));
            reporter.Start();
            // Waiting here makes the order fixed: the answer has been given, on the other thread,
            // before the share call returns to the game.
            reporter.Join();
            shared.Add(((string)args[0]!, (int)args[1]!, reporter.ManagedThreadId));
        });
        ScreenCaptureHost.SetSupported(true);
        try
        {
            WidgetKit.Click(result.ShareButton!);
            // The picture has not been delivered yet, so this frame shows the waiting state, in
            // which the page must refuse to start another run.
            game.Engine.Step(GameHarness.Frame);
            Assert.Equal(GameTexts.Get("Sharing"), result.ShareStatus!.text);
            Assert.False(result.AgainButton!.isEnabled);

            AnswerWithAPicture();
            // Steps let the page take up the delivered picture and the answer that came from the
            // other thread.
            game.Engine.Step(GameHarness.Frame, 2);
        }
        finally
        {
            ScreenCaptureHost.SetSupported(false);
        }

        var (picture, scene, _) = Assert.Single(shared);
        Assert.Equal(ScreenShare.PicturePath(), picture);
        Assert.StartsWith(Application.persistentDataPath, picture, StringComparison.Ordinal);
        Assert.True(File.Exists(picture));
        Assert.Equal(0, scene);
        Assert.Equal(outcome, result.ShownShare);
        Assert.Equal(GameTexts.In(language, key), result.ShareStatus.text);
        Assert.True(result.AgainButton.isEnabled);
        // The log carries the outcome's name in lower case, so `Cancelled` must appear as "share
        // cancelled".
        Assert.Contains(game.Engine.LogSink.Entries, e => e.Message.StartsWith("Runner===share " + outcome.ToString().ToLowerInvariant(), StringComparison.Ordinal));
        Assert.DoesNotContain(game.Engine.LogSink.Entries, e => e.Message.Contains(SharedTicket, StringComparison.Ordinal));
    }

    /// <summary>
    /// Registers no WeChat manager, so the bridge's class lookup fails after the picture was
    /// delivered. The failure must end as an outcome and a log line, not leave the buttons
    /// disabled.
    /// </summary>
    [Fact]
    public void A_share_on_a_host_without_wechat_fails_in_one_line_and_the_page_takes_presses_again()
    {
        using var game = ReachResult(SystemLanguage.English);
        var result = game.Flow.Result!;
        ScreenCaptureHost.SetSupported(true);
        try
        {
            WidgetKit.Click(result.ShareButton!);
            AnswerWithAPicture();
            game.Engine.Step(GameHarness.Frame, 2);
        }
        finally
        {
            ScreenCaptureHost.SetSupported(false);
        }

        Assert.Equal(ShareOutcome.Failed, result.ShownShare);
        Assert.Equal("Sharing failed", result.ShareStatus!.text);
        Assert.True(result.ShareButton!.isEnabled);
        Assert.Contains(game.Engine.LogSink.Entries, e => e.Message.StartsWith("Runner===share failed: class not found", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the callback without invoking it, which leaves the share waiting until its time limit
    /// runs out.
    /// </summary>
    [Fact]
    public void A_share_wechat_never_answers_fails_after_the_answer_time_and_a_late_answer_still_counts()
    {
        using var game = ReachResult(SystemLanguage.English);
        var result = game.Flow.Result!;
        HostProxy? unanswered = null;
        RegisterWeChat((_, callback) => unanswered = callback);
        ScreenCaptureHost.SetSupported(true);
        try
        {
            WidgetKit.Click(result.ShareButton!);
            AnswerWithAPicture();
            game.Engine.Step(GameHarness.Frame, 2);
            Assert.Equal(ShareOutcome.Sharing, result.ShownShare);

            // Two short frames and 58 steps of one second come to about 58.03 s, still below the
            // limit of 60. The two steps further down bring it to about 60.03 s and past it.
            game.Engine.Step(1f, 58);
            Assert.Equal(ShareOutcome.Sharing, result.ShownShare);
            Assert.False(result.AgainButton!.isEnabled);
            game.Engine.Step(1f, 2);
        }
        finally
        {
            ScreenCaptureHost.SetSupported(false);
        }

        Assert.Equal(ShareOutcome.Failed, result.ShownShare);
        Assert.True(result.AgainButton.isEnabled);
        Assert.Contains(game.Engine.LogSink.Entries, e => e.Message == "Runner===share failed: no answer from WeChat within 60 s");

        // The same callback is invoked after the failure was shown; one more frame must replace
        // `Failed` with `Shared`.
        unanswered!.Invoke("onSuccess", [SharedTicket]);
        game.Engine.Step(GameHarness.Frame);
        Assert.Equal(ShareOutcome.Shared, result.ShownShare);
    }

    // As the host that draws: the frame just drawn is written where the request asked for it.
    private static void AnswerWithAPicture() => ScreenCaptureHost.Answer(path =>
    {
        // The picture's folder may not exist yet, and `WriteAllBytes` does not create it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new Texture2D(8, 8).EncodeToPNG());
        return null;
    });

    /// <summary>
    /// Puts an activity and a manager class into the host registry, with just the methods the share
    /// needs. `getInstance` hands out the same manager each time, and the third argument of
    /// `shareImage` is passed on as the callback. Call it before the share button is clicked.
    /// </summary>
    private static void RegisterWeChat(Action<object?[], HostProxy> shareImage)
    {
        HostRegistry.SetCurrentActivity(new HostObject("android.app.Activity", new HostMembers()));
        var manager = new HostObject(AndroidBridgeImpl.ManagerClassName, new HostMembers()
            .Method("initWXAPIManager", _ => { })
            .Method("isWXAppInstalled", _ => true)
            .Method("shareImage", args => shareImage(args, (HostProxy)args[2]!)));
        HostRegistry.Register(AndroidBridgeImpl.ManagerClassName, new HostClassDefinition().StaticMethod("getInstance", _ => manager));
    }

    /// <summary>Where a widget lies on a window, in pixels from the window's centre.</summary>
    private static Rect PixelRect(UIWidget widget, float scale, float pixelsPerUnit)
    {
        // The local position is where the pivot lies, so the pivot's share of the size is taken
        // off to reach the lower left corner. A widget 200 wide at x = 100 starts at 0 with a
        // pivot of 0.5, and at -100 with a pivot of 1. This holds for widgets placed relative to
        // the window's centre.
        var p = widget.transform.localPosition;
        var pivot = widget.pivotOffset;
        var x = p.x - (pivot.x * widget.width);
        var y = p.y - (pivot.y * widget.height);
        var s = scale * pixelsPerUnit;
        return new Rect(x * s, y * s, widget.width * s, widget.height * s);
    }

    /// <summary>
    /// The language is set while the home screen is still open, before the click that starts the
    /// run, so the HUD is built in it.
    /// </summary>
    private static GameHarness StartRun(SystemLanguage language)
    {
        var game = GameHarness.Start();
        Speak(game, language);
        WidgetKit.Click(game.Flow.Home!.StartButton!);
        game.Engine.Step(GameHarness.Frame, 2);
        return game;
    }

    /// <summary>
    /// The bot plays for two seconds with a fixed seed, so the result comes without a click from
    /// the test. It must appear within 600 frames, ten seconds, or `StepUntil` fails the test.
    /// </summary>
    private static GameHarness ReachResult(SystemLanguage language)
    {
        var game = GameHarness.Start(autoplaySeconds: 2f, seed: 3);
        Speak(game, language);
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 600);
        return game;
    }

    /// <summary>
    /// English is taken as the language the game starts with, so only another one is chosen, with a
    /// frame for the screen to follow.
    /// </summary>
    private static void Speak(GameHarness game, SystemLanguage language)
    {
        if (language != SystemLanguage.English)
        {
            HomeScreen.ChooseLanguage(game.Flow, language);
            game.Engine.Step(GameHarness.Frame);
        }
    }
}
