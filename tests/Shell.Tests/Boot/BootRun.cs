using Tovra.Engine;

namespace Tovra.Shell.Tests.Boot;

/// <summary>The real shell booting on a scene object with its screens, with what the screens showed recorded frame by frame.</summary>
internal sealed class BootRun
{
    private readonly TestEngine engine;
    private bool subscribed;

    public BootRun(TestEngine engine)
    {
        this.engine = engine;
        App = BootScreens.Load(LoadSceneMode.Additive);
        engine.Loop.FrameEnded += Sample;
    }

    public StartApp App { get; }

    public PatchWindow Patch => App.PatchWindow!;

    public LoadingTipsWindow Tips => App.TipsWindow!;

    /// <summary>Every progress text the screen showed, in order, each once per change.</summary>
    public List<string> Texts { get; } = [];

    /// <summary>Every progress report of the update pipeline, including those a frame overwrote before it ended.</summary>
    public List<(string Text, float Progress)> PipelineReports { get; } = [];

    /// <summary>Frames at whose end the message box was visible.</summary>
    public int FramesWithBox { get; private set; }

    public bool BoxShown => Tips.sceneObject.activeSelf;

    public string BoxText => Tips.tipsContent!.text;

    public string BoxButton => Tips.buttonName!.text;

    public string Tip => Patch.labTips!.text;

    public float Bar => Patch.jinDuSlider!.value;

    public static string Text(string key) => LocalizationDataConfig.Shared!.GetLanguage(key);

    /// <summary>The game logic's entry type, once the hand-over loaded it.</summary>
    public static Type? EntryType => HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName)?.GetType("GameInitialize");

    public static bool HandedOver => SceneObject.Find("GameInitialize") is not null;

    public static T Entry<T>(string field) => (T)EntryType!.GetField(field)!.GetValue(null)!;

    public Task UntilAsync(Func<bool> done) => BootWorld.RunUntilAsync(engine, done);

    public Task UntilHandedOverOrBoxAsync() => UntilAsync(() => HandedOver || BoxShown);

    /// <summary>Presses the box's button as a player would.</summary>
    public void Press() => Tips.sceneObject.GetComponentInChildren<Button>()!.onClick.Invoke();

    private void Sample()
    {
        if (!Patch)
        {
            return;
        }
        if (App.curLoadAssetResource is { } pipeline && !subscribed)
        {
            subscribed = true;
            pipeline.DowLoadProcessDo += (text, progress) => PipelineReports.Add((text, progress));
        }
        if (Texts.Count == 0 || Texts[^1] != Tip)
        {
            Texts.Add(Tip);
        }
        if (BoxShown)
        {
            FramesWithBox++;
        }
    }
}
