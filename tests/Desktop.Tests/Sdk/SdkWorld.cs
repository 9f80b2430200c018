using Tovra.Desktop.Hosting;
using Tovra.Desktop.Sdk;
using Tovra.Shell;

namespace Tovra.Desktop.Tests.Sdk;

/// <summary>A reset engine with the stand-ins installed on a hand-moved delay clock.</summary>
internal sealed class SdkWorld : IDisposable
{
    private readonly string answersFile;
    private readonly Queue<SdkDialog> dialogs = new();

    /// <summary>
    /// With the default empty list no flow has an answer, so calls such as a payment open a dialog.
    /// </summary>
    public SdkWorld(string answersJson = """{"answers": []}""")
    {
        Engine = TestEngine.Start();
        BuildSettings.SetAll(new Dictionary<string, string>
        {
            ["sdk.maxOrderTextBytes"] = "65536",
            ["sdk.maxImageFileBytes"] = "1048576",
            ["sdk.maxImageSide"] = "512",
            ["store.taptap.appId"] = "4242",
            ["store.taptap.homePageHost"] = "https://www.taptap.test",
            ["store.googlePlay.packageName"] = "com.tovragame.tovra",
            ["store.googlePlay.webHost"] = "https://play.google.test",
        });
        AppConstantHost.Register(() => new HostSettings());
        answersFile = Path.Combine(Engine.DataPath, "answers.json");
        File.WriteAllText(answersFile, answersJson);
        StandIns = SdkStandIns.Install(answersFile, Delays);
        // Queues dialogs as they open, so one that opens before NextDialogAsync is called is not
        // missed.
        StandIns.Flows.DialogOpened += dialogs.Enqueue;
    }

    public TestEngine Engine { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the clock exists when Install receives
    /// it.
    /// </summary>
    public ManualDelaySource Delays { get; } = new();

    public SdkStandIns StandIns { get; }

    /// <summary>Runs frames until a dialog is open and returns it.</summary>
    public async Task<SdkDialog> NextDialogAsync()
    {
        await Engine.PumpUntil(() => dialogs.Count > 0, realSeconds: 10);
        return dialogs.Dequeue();
    }

    public void Dispose()
    {
        // Takes things down in reverse order, with the engine last.
        StandIns.Dispose();
        BuildSettings.Clear();
        Engine.Dispose();
    }
}
