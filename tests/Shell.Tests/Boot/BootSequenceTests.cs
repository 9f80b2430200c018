/*
 * Boots the real shell against local web servers and checks what the player sees, what is logged
 * and which files are fetched. Each test creates a BootWorld, publishes a package, starts the
 * servers, resets the engine and then calls PrepareDevice, in that order, because the reset comes
 * before the settings and the settings need the servers' addresses. A BootRun then steps frames
 * until the game logic has taken over or a message box appears. Faults, stalls and altered files
 * are put in place before the boot that should meet them, and the world records requests for the
 * assertions.
 */
using System.Text.RegularExpressions;
using Tovra.Engine;
using Tovra.Pack;

namespace Tovra.Shell.Tests.Boot;

/// <summary>Whole boots of the real shell against the real content server on loopback, frame by frame on the manual clock.</summary>
[Collection("Engine")]
public sealed partial class BootSequenceTests
{
    [Fact]
    public async Task A_first_start_downloads_with_dotted_progress_loads_the_game_logic_and_hands_over()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        var versionAnswer = new TaskCompletionSource();
        // Holds back the answer to the version request, so the shell stays in its first phase
        // while the dots are counted.
        world.Stalls["TOVGVersion"] = versionAnswer;
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var boot = new BootRun(engine);
        Assert.Equal("Version:" + BootWorld.AppVersion, boot.Patch.labBanben!.text);
        Assert.True(boot.Patch.ShiLin!.activeSelf);
        // Five frames of 0.3 s give five different texts: one, two and three dots, none, and one
        // again.
        engine.Step(0.3f, 5);
        var check = BootRun.Text("CheckGameVersion");
        Assert.Equal([check + ".", check + "..", check + "...", check, check + "."], boot.Texts);
        versionAnswer.SetResult();
        await boot.UntilHandedOverOrBoxAsync();

        Assert.True(BootRun.HandedOver);
        Assert.Equal(0, boot.FramesWithBox);
        Assert.Contains(BootRun.Text("InitPackage"), boot.Texts);
        Assert.Contains(boot.Texts, t => t.StartsWith(BootRun.Text("UpdatePackageVersion"), StringComparison.Ordinal));
        // Read from the pipeline's own reports, because several can arrive within one frame and
        // the recorded screen texts keep just the last.
        var downloads = boot.PipelineReports.Where(r => r.Text.StartsWith(BootRun.Text("Downloading") + "[", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(downloads);
        Assert.All(downloads, r => Assert.Matches(MegabytePart(), r.Text));
        Assert.Equal(1f, downloads[^1].Progress);

        // The entry type's counter starts at 0 and its mode at -1, so these values show that the
        // hand-over ran once and passed a play mode.
        Assert.Equal(1, BootRun.Entry<int>("Calls"));
        Assert.Equal(2, BootRun.Entry<int>("Mode"));
        var entryObject = SceneObject.Find("GameInitialize")!;
        Assert.NotNull(entryObject.GetComponent(BootRun.EntryType!));
        // The entry component's Start has run by the end of this frame, and its progress call
        // reaches the boot screen.
        engine.Step();
        Assert.Equal(1, BootRun.Entry<int>("Started"));
        Assert.Equal(("game logic running", 0.5f), (boot.Tip, boot.Bar));

        // The callback still works after the hand-over and changes the screen at once, without a
        // further frame.
        BootRun.Entry<Action<string, float>>("Progress")("still the boot screen", 0.25f);
        Assert.Equal(("still the boot screen", 0.25f), (boot.Tip, boot.Bar));
    }

    [Fact]
    public async Task A_second_start_with_everything_cached_and_the_content_server_down_starts_without_a_box()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        // The first boot fills the cache folder, which belongs to the world and so outlives this
        // engine.
        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            await new BootRun(engine).UntilHandedOverOrBoxAsync();
            Assert.True(BootRun.HandedOver);
        }
        // The version file comes from a separate server that keeps running, so the version check
        // still succeeds and just the package content is out of reach.
        await world.StopContentAsync();
        // Forgets the first boot's downloads, so the empty list at the end speaks for the second
        // boot alone.
        world.Fetched.Clear();

        using (var engine = TestEngine.Start())
        {
            // The new engine starts without the earlier settings. With the content server stopped,
            // this call enters an address where the world runs no server.
            world.PrepareDevice();
            var boot = new BootRun(engine);
            await boot.UntilHandedOverOrBoxAsync();

            Assert.True(BootRun.HandedOver);
            Assert.Equal(0, boot.FramesWithBox);
            Assert.True(engine.LogSink.Contains("弱联网环境进入游戏"));
            Assert.Empty(world.Fetched);
        }
    }

    [Fact]
    public async Task A_newer_server_version_shows_the_update_box_whose_button_calls_the_host_and_keeps_the_box()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        // The host goes on reporting the installed version, so the server's version is now the
        // newer one.
        await File.WriteAllTextAsync(world.VersionFile, "1.0.1");
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var boot = new BootRun(engine);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.Equal((BootRun.Text("HaveNewAppVersion"), BootRun.Text("GoUpdate")), (boot.BoxText, boot.BoxButton));
        boot.Press();
        // The second press shows that the box stays usable: two presses must give two calls to the
        // host.
        boot.Press();
        engine.Step(0.5f, 4);

        Assert.Equal(2, world.DownNewPackageCalls);
        Assert.True(boot.BoxShown);
        // The update pipeline is not even created while the application itself is out of date.
        Assert.Null(boot.App.curLoadAssetResource);
        Assert.False(BootRun.HandedOver);
    }

    [Fact]
    public async Task A_missing_version_file_shows_the_failure_box_and_a_press_runs_the_whole_check_again()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        // Requests whose path contains this key are answered with status 404, although the file
        // exists.
        world.Faults["TOVGVersion"] = 404;
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var boot = new BootRun(engine);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.Equal((BootRun.Text("CheckGameVersionFailed"), BootRun.Text("CONFIRM")), (boot.BoxText, boot.BoxButton));
        Assert.Null(boot.App.curLoadAssetResource);

        world.Faults.Clear();
        // The failed request was counted too, so the retry is measured as a difference from here.
        var requestsBefore = world.VersionRequests;
        boot.Press();
        Assert.False(boot.BoxShown);
        // The text is back at one dot right after the press, before another frame, so the check
        // starts from its beginning.
        Assert.Equal(BootRun.Text("CheckGameVersion") + ".", boot.Tip);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.True(BootRun.HandedOver);
        Assert.Equal(1, world.VersionRequests - requestsBefore);
    }

    [Fact]
    public async Task A_failed_download_shows_the_failure_box_and_a_press_fetches_only_what_is_still_missing()
    {
        await using var world = BootWorld.Create();
        // Three asset bundles and the game logic make four files. With one of them failing, three
        // distinct files arrive.
        world.Publish("v1", assetBundles: 3);
        await world.StartServersAsync();
        var broken = world.Bundle("b1").FileName;
        world.Faults[broken] = 500;
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var boot = new BootRun(engine);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.Equal((BootRun.Text("DownloadFailed"), BootRun.Text("CONFIRM")), (boot.BoxText, boot.BoxButton));
        Assert.True(engine.LogSink.Contains("DownloadUpdateFileFailed===" + broken + "===", LogType.Error));
        Assert.True(engine.LogSink.Contains("更新情况 isSucceed === False"));
        // The server answers a fault before it records a fetch, so a refused file does not appear
        // in the list.
        Assert.DoesNotContain(broken, world.Fetched);
        Assert.Equal(3, world.Fetched.Distinct().Count());

        world.Faults.Clear();
        // Emptied so that the list compared after the retry holds the second round's downloads
        // alone; it must be the one broken file.
        world.Fetched.Clear();
        boot.Press();
        await boot.UntilHandedOverOrBoxAsync();

        Assert.True(BootRun.HandedOver);
        Assert.Equal([broken], world.Fetched);
        Assert.True(engine.LogSink.Contains("totalDownloadCount === 1"));
    }

    [Fact]
    public async Task A_tampered_game_logic_in_the_package_is_refused_with_an_error_and_no_hand_over()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        var published = world.PublishedPath(PackBuilder.LogicBundleName);
        var bytes = await File.ReadAllBytesAsync(published);
        // The size stays the same, so a comparison of file lengths could not notice the change;
        // the content itself has to be checked.
        bytes[bytes.Length / 2] ^= 0x01; // one bit of the assembly image, same size
        await File.WriteAllBytesAsync(published, bytes);
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var boot = new BootRun(engine);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.False(BootRun.HandedOver);
        Assert.Null(HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName));
        Assert.Equal(BootRun.Text("DownloadFailed"), boot.BoxText);
        Assert.True(engine.LogSink.Contains("DownloadUpdateFileFailed===" + world.Bundle(PackBuilder.LogicBundleName).FileName, LogType.Error));
        // The refused file must not stay in the cache either, where a later start could take it
        // for a finished download.
        Assert.False(File.Exists(Path.Combine(world.CacheRoot, "DefaultPackage", "files", world.Bundle(PackBuilder.LogicBundleName).FileName)));
    }

    [Fact]
    public async Task A_package_signed_with_another_key_is_refused_before_any_file_is_fetched()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        using var engine = TestEngine.Start();
        world.PrepareDevice();
        // A second world serves here just as the source of a different public key; nothing is
        // published in it.
        await using var stranger = BootWorld.Create();
        // Has to follow PrepareDevice, which writes the key that matches the package.
        BuildSettings.Set(SettingKeys.ManifestPublicKey, stranger.PublicKey);

        var boot = new BootRun(engine);
        await boot.UntilHandedOverOrBoxAsync();

        Assert.False(BootRun.HandedOver);
        Assert.Equal(BootRun.Text("UpdatePackageManifestFailed"), boot.BoxText);
        Assert.True(engine.LogSink.Contains("UpdatePackageManifestFailed===", LogType.Error));
        // The manifest is turned down first, so not one bundle may have been requested
        // successfully.
        Assert.Empty(world.Fetched);
    }

    /// <summary>
    /// Matches the end of a progress text such as "[1/3] : [0.04MB/0.12MB]": files done and in
    /// total, then megabytes with two decimals. The start is left open because the words before it
    /// depend on the language.
    /// </summary>
    [GeneratedRegex(@"\[\d+/\d+\] : \[\d+\.\d\dMB/\d+\.\d\dMB\]$")]
    private static partial Regex MegabytePart();
}
