/*
 * Runs the whole desktop host without a window on the SDK tour scene, with the outcome of each
 * flow scripted in a JSON file. The test writes that file into the engine's data folder, lets the
 * host run a fixed number of frames, and then reads the log from the same folder. The log is the
 * only evidence besides the exit code, so it is read after the run has ended.
 */
using Tovra.Desktop.Sdk;
using Tovra.Scenes.Sdk;

namespace Tovra.Desktop.Tests.Sdk;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for
/// classes that share the engine.
/// </summary>
[Collection("Engine")]
public sealed class HeadlessTourTests
{
    /// <summary>The host as it ships, without a window: every facade called once, outcomes from the answers file in the log.</summary>
    [Fact]
    public async Task A_headless_tour_with_scripted_answers_logs_every_outcome_and_runs_to_the_end()
    {
        using var engine = TestEngine.Start();
        var answers = Path.Combine(engine.DataPath, "answers.json");
        // The pay answer is marked "every" because the tour pays through both WXAPI and AliApi and
        // expects "paid" from each; an answer without the mark is used up by its first call.
        await File.WriteAllTextAsync(answers, """
            {"answers": [
              {"flow": "pay", "outcome": "success", "result": "paid", "every": true},
              {"flow": "share", "outcome": "cancel"},
              {"flow": "auth", "outcome": "error", "code": 4001, "message": "the account refused"},
              {"flow": "group", "outcome": "throw"},
              {"flow": "review", "outcome": "success"}
            ]}
            """);
        // Room for 14 pauses at 60 frames a second, plus 90 frames to finish; with a pause of 0.5
        // s that would be 510 frames.
        var frames = (int)((14 * SdkTour.Pause * 60) + 90);

        var code = await new DesktopHost(new HostOptions(Headless: true, Frames: frames, DataDirectory: engine.DataPath, Scene: SdkScenes.Tour) { SdkAnswersFile = answers })
            .RunAsync(CancellationToken.None);

        Assert.Equal(0, code);
        var log = await File.ReadAllTextAsync(Path.Combine(engine.DataPath, "logs", "tovra.log"));
        string[] expected =
        [
            "SdkTour===WXAPI.OpenPay OnSuccess \"paid\" on SDK report thread",
            "SdkTour===AliApi.OpenPay OnSuccess \"paid\" on SDK report thread",
            "SdkTour===AliApi.AliPayAuth OnError 4001 \"the account refused\"",
            "SdkTour===WXAPI.ShareImage OnCancel",
            "SdkTour===WXAPI.ShareLink OnError -1 \"not support\" on the main thread",
            "SdkTour===QQApi.JoinQQGroup raised HostException",
            "SdkTour===WXAPI.OpenPay 1 MB OnError -5",
            "SdkTour===WXAPI.OpenPay control characters OnError -5",
            "SdkTour===WXAPI.ShareImage not an image OnError -6",
            "GooglePlayStoreUpdater: Failed to launch Google Play Store: ",
            "OpenURL: https://play.google.com/store/apps/details",
            "SdkTour===TapTapManager.OpenReviewInTapTap True",
            "SdkTour===done",
        ];
        // Each line is looked for on its own, so their order is not checked, and Assert.All
        // reports all the missing ones together.
        Assert.All(expected, line => Assert.Contains(line, log, StringComparison.Ordinal));
        // The client token from the build settings must not be written to the log.
        Assert.DoesNotContain(BuildSettingValue("store.taptap.clientToken"), log, StringComparison.Ordinal);
    }

    private static string BuildSettingValue(string key) => Tovra.Shell.BuildSettings.GetRequired(key);
}
