using System.Text.RegularExpressions;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages;

namespace Tovra.Shell.Tests.Boot;

/// <summary>The update pipeline against the real content server on loopback; before a boot text table exists its texts are the keys.</summary>
[Collection("Engine")]
public sealed partial class StartLoadAssetResourceTests
{
    [Fact]
    public async Task A_first_run_initialises_updates_downloads_saves_the_version_and_reports_the_checked_entry_type()
    {
        await using var world = BootWorld.Create();
        var build = world.Publish("v1");
        await world.StartServersAsync();
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var run = new PipelineRun().Start();
        await run.UntilSettledAsync(engine);

        Assert.Empty(run.Tips);
        var (type, package) = Assert.Single(run.Successes);
        Assert.Equal("GameInitialize", type!.FullName);
        Assert.Same(HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName), type.Assembly);
        Assert.Same(StartLoadAssetResource._package, package);
        Assert.Same(ResourcePackageManager.DefaultPackage, package);
        Assert.Equal("v1", StartLoadAssetResource.PackageVersion);
        Assert.Equal("v1", await File.ReadAllTextAsync(Path.Combine(world.CacheRoot, "DefaultPackage", "active.version")));

        var texts = run.Progress.Select(p => p.Text).ToList();
        Assert.Equal("InitPackage", texts[0]);
        Assert.Contains("UpdatePackageVersion", texts);
        Assert.Contains("UpdatePackageManifest", texts);
        var downloads = run.Progress.Where(p => DownloadPattern().IsMatch(p.Text)).ToList();
        Assert.NotEmpty(downloads);
        Assert.Equal(StartLoadAssetResource.DownloadText(3, 3, build.TotalBytes, build.TotalBytes), downloads[^1].Text);
        Assert.Equal(1f, downloads[^1].Progress);
        Assert.All(downloads.SkipLast(1), d => Assert.InRange(d.Progress, 0f, StartLoadAssetResource.UnfinishedDownloadLimit));
        Assert.Equal(("", 1f), run.Progress[^1]);

        var log = engine.LogSink;
        Assert.True(log.Contains("totalDownloadCount === 3"));
        Assert.True(log.Contains("totalDownloadBytes === " + build.TotalBytes));
        Assert.True(log.Contains("开始下载 _fileName === " + world.Bundle(PackBuilder.LogicBundleName).FileName));
        Assert.True(log.Contains("更新情况 isSucceed === True"));
    }

    [Fact]
    public async Task A_slow_phase_cycles_its_dots_every_three_tenths_with_the_request_progress()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        // The unfinished task holds the version request open, so the pipeline stays in that phase
        // while the test moves the engine's time by hand.
        var release = new TaskCompletionSource();
        world.Stalls[".version"] = release;
        using var engine = TestEngine.Start();
        world.PrepareDevice();
        var run = new PipelineRun().Start();
        await BootWorld.RunUntilAsync(engine, () => run.Progress.Any(p => p.Text == "UpdatePackageVersion"));
        var first = run.Progress.FindIndex(p => p.Text == "UpdatePackageVersion");

        // Five steps of 0.3 add five reports to the one already recorded: the dots go 0, 1, 2, 3
        // and then wrap to 0 and 1, which makes the six texts expected below.
        engine.Step(0.3f, 5);

        const string T = "UpdatePackageVersion";
        Assert.Equal([T, T + ".", T + "..", T + "...", T, T + "."], run.Progress.Skip(first).Select(p => p.Text));
        Assert.All(run.Progress.Skip(first), p => Assert.InRange(p.Progress, 0f, 1f));
        // The request can only finish after this, and the run must then still succeed, so the
        // stall has done no lasting harm.
        release.SetResult();
        await run.UntilSettledAsync(engine);
        Assert.Single(run.Successes);
    }

    [Theory]
    [InlineData(3, 10, 1.5, 12.25, "Downloading[3/10] : [1.50MB/12.25MB]")]
    [InlineData(0, 1, 0, 0.004, "Downloading[0/1] : [0.00MB/0.00MB]")]
    [InlineData(7, 7, 1234.567, 1234.567, "Downloading[7/7] : [1234.57MB/1234.57MB]")]
    public void The_download_text_counts_files_and_megabytes_with_two_decimals(int done, int total, double doneMb, double totalMb, string expected)
    {
        using var engine = TestEngine.Start();
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE"); // a comma culture must not leak in
        try
        {
            // A megabyte here is 1048576 bytes, and the casts cut off part bytes: 0.004 MB becomes
            // 4194 bytes and shows as 0.00, while 1234.567 MB rounds up to 1234.57. The test data
            // name the done values first, but the method takes the totals first.
            Assert.Equal(expected, StartLoadAssetResource.DownloadText(total, done, (long)(totalMb * 1048576), (long)(doneMb * 1048576)));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // format numbers with commas.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(1, 3, 500L, 1000L, 0.5f)]
    [InlineData(2, 3, 1000L, 1000L, StartLoadAssetResource.UnfinishedDownloadLimit)] // every byte in, the last file still being checked
    [InlineData(2, 3, 99_999_999L, 100_000_000L, StartLoadAssetResource.UnfinishedDownloadLimit)] // a float of these would be 1
    [InlineData(3, 3, 100_000_000L, 100_000_000L, 1f)]
    [InlineData(0, 2, 0L, 0L, StartLoadAssetResource.UnfinishedDownloadLimit)]
    [InlineData(2, 2, 0L, 0L, 1f)]
    public void The_download_bar_is_full_only_once_every_file_is_done(int done, int total, long doneBytes, long totalBytes, float expected) =>
        Assert.Equal(expected, StartLoadAssetResource.DownloadFraction(total, done, totalBytes, doneBytes));

    [Fact]
    public async Task With_everything_cached_an_unreachable_content_server_starts_the_game_without_a_box()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        // The first engine fills the cache and is disposed of before the second starts. The world
        // and its cache folder outlive both, so the second block acts as a restart of the game on
        // the same device.
        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            await new PipelineRun().Start().UntilSettledAsync(engine);
        }
        await world.StopContentAsync();

        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            var run = new PipelineRun().Start();
            await run.UntilSettledAsync(engine);

            Assert.Empty(run.Tips);
            Assert.Equal("GameInitialize", Assert.Single(run.Successes).Type!.FullName);
            Assert.True(engine.LogSink.Contains("弱联网环境进入游戏"));
            Assert.Contains(("", 1f), run.Progress);
        }
    }

    [Fact]
    public async Task A_failed_version_request_with_nothing_on_the_device_offers_a_retry_that_asks_again()
    {
        // A first start has no manifest at all: that is files missing, not a weak network.
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        world.Faults[".version"] = 503;
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var run = new PipelineRun().Start();
        await run.UntilSettledAsync(engine);

        var tip = Assert.Single(run.Tips);
        Assert.Equal(("UpdatePackageVersionFailed", "CONFIRM"), (tip.Text, tip.Button));
        Assert.True(engine.LogSink.Contains("UpdatePackageVersionFailed===", LogType.Error));
        // This log line marks the weak-network start, which needs cached content. Its absence
        // shows that an empty device takes the retry path instead.
        Assert.False(engine.LogSink.Contains("弱联网环境进入游戏"));
        Assert.Empty(run.Successes);

        world.Faults.Clear();
        await run.PressAsync(engine);

        // PressAsync returns on a success as well as on a further box, so the tip count has to be
        // checked too: still one means that the retry went through without another failure.
        Assert.Single(run.Tips);
        Assert.Single(run.Successes);
    }

    [Fact]
    public async Task A_failed_manifest_update_offers_a_retry_of_the_version_request()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        world.Faults[".manifest"] = 500;
        using var engine = TestEngine.Start();
        world.PrepareDevice();

        var run = new PipelineRun().Start();
        await run.UntilSettledAsync(engine);

        Assert.Equal("UpdatePackageManifestFailed", Assert.Single(run.Tips).Text);
        Assert.True(engine.LogSink.Contains("UpdatePackageManifestFailed===", LogType.Error));

        world.Faults.Clear();
        // Counted before the button is pressed, so this index later points at the first report of
        // the retry. That report is the version phase, one step before the manifest phase that
        // failed.
        var before = run.Progress.Count;
        await run.PressAsync(engine);

        Assert.Single(run.Successes);
        Assert.Equal("UpdatePackageVersion", run.Progress[before].Text);
    }

    [Fact]
    public async Task An_older_release_offered_is_refused_in_one_line_and_the_active_version_plays()
    {
        await using var world = BootWorld.Create();
        world.ReleaseNumber = 10;
        world.Publish("v1");
        var versionFile = Path.Combine(world.PackageFolder, "DefaultPackage.version");
        var olderVersionFile = await File.ReadAllBytesAsync(versionFile);
        world.ReleaseNumber = 20;
        world.Publish("v2");
        await world.StartServersAsync();
        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            await new PipelineRun().Start().UntilSettledAsync(engine);
        }

        // The server now offers the older release again: a stale mirror, or a rollback put back by hand.
        await File.WriteAllBytesAsync(versionFile, olderVersionFile);
        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            var run = new PipelineRun().Start();
            await run.UntilSettledAsync(engine);

            Assert.Empty(run.Tips);
            Assert.Single(run.Successes);
            var line = Assert.Single(engine.LogSink.Entries, e => e.Message.StartsWith("UpdatePackageManifestRefused===", StringComparison.Ordinal));
            Assert.EndsWith("===playing v2", line.Message, StringComparison.Ordinal);
            Assert.Equal("v2", await File.ReadAllTextAsync(Path.Combine(world.CacheRoot, "DefaultPackage", "active.version")));
        }
    }

    [Fact]
    public async Task A_failed_initialisation_is_retried_on_the_same_package()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        using var engine = TestEngine.Start();
        world.PrepareDevice();
        BuildSettings.Set(SettingKeys.ManifestPublicKey, "not a key");

        var run = new PipelineRun().Start();
        await run.UntilSettledAsync(engine);

        Assert.Equal(("InitPackageFailed", "CONFIRM"), (run.Tips[0].Text, run.Tips[0].Button));
        var package = StartLoadAssetResource._package;
        Assert.NotNull(package);

        BuildSettings.Set(SettingKeys.ManifestPublicKey, world.PublicKey);
        await run.PressAsync(engine);

        Assert.Single(run.Successes);
        Assert.Same(package, StartLoadAssetResource._package);
    }

    [Fact]
    public async Task A_new_version_with_nothing_to_download_starts_at_once_and_keeps_the_old_version_active()
    {
        await using var world = BootWorld.Create();
        // Both builds leave the logic bundle unencrypted. The download count of zero below relies
        // on the two giving the same files.
        world.Publish("v1", encryptLogic: false);
        await world.StartServersAsync();
        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            await new PipelineRun().Start().UntilSettledAsync(engine);
        }
        world.Publish("v2", encryptLogic: false); // the same files under a new version

        using (var engine = TestEngine.Start())
        {
            world.PrepareDevice();
            var run = new PipelineRun().Start();
            await run.UntilSettledAsync(engine);

            Assert.Single(run.Successes);
            Assert.Equal("v2", StartLoadAssetResource.PackageVersion);
            Assert.True(engine.LogSink.Contains("totalDownloadCount === 0"));
            // With nothing downloaded the saved version is not moved on, so the version in memory
            // is v2 while the file still says v1.
            Assert.Equal("v1", await File.ReadAllTextAsync(Path.Combine(world.CacheRoot, "DefaultPackage", "active.version")));
        }
    }

    [Fact]
    public async Task A_package_without_the_hot_update_asset_stops_after_the_download_with_an_error_and_the_bar_full()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        using var engine = TestEngine.Start();
        world.PrepareDevice();
        // No bundle holds this assembly, so initialisation and download go well and only the load
        // at the end fails.
        HotDllLoader.AssemblyNames = ["Assembly-NotShipped"];

        var run = new PipelineRun().Start();
        // Neither a success nor a box is expected, so waiting for the run to settle would not end.
        // The logged exception is the signal instead.
        await BootWorld.RunUntilAsync(engine, () => engine.LogSink.Entries.Any(e => e.Type == LogType.Exception));
        // Ten more steps give a late success or box the chance to appear before the lists are
        // checked for being empty.
        engine.Step(0.1f, 10);

        Assert.Empty(run.Successes);
        Assert.Empty(run.Tips);
        Assert.Equal(1f, run.Progress[^1].Progress);
        Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Exception && e.Message.Contains("Assembly-NotShipped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_game_logic_file_changed_on_disk_after_its_check_is_refused_when_loaded()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1");
        await world.StartServersAsync();
        using var engine = TestEngine.Start();
        world.PrepareDevice();
        await new PipelineRun().Start().UntilSettledAsync(engine);
        // Without this the assembly from the first run would still be registered, and the check
        // for null at the end could not tell a refused load from an old one.
        HotDllLoader.hotDlls.Clear();

        // Same length and time stamp, so the cache's memory of the check still holds; only a fresh hash sees it.
        var cached = Path.Combine(world.CacheRoot, "DefaultPackage", "files", world.Bundle(PackBuilder.LogicBundleName).FileName);
        var stamp = File.GetLastWriteTimeUtc(cached);
        var bytes = await File.ReadAllBytesAsync(cached);
        // Flipping one byte in place keeps the length. Writing the file changes its time stamp,
        // which is why the old stamp is put back only after the write.
        bytes[^100] ^= 0xFF;
        await File.WriteAllBytesAsync(cached, bytes);
        File.SetLastWriteTimeUtc(cached, stamp);

        // This second pipeline is never started. It gets its settings directly and only runs the
        // load step, with the package that the first run left in the static field.
        var pipeline = new SceneObject("Again").AddComponent<StartLoadAssetResource>();
        pipeline._ResAssetIniteData = ResAssetsConfig.GetDefaultResAssetsConfig(HuanJing.DEBUG, ResourcePlayMode.Host, "DefaultPackage", BootWorld.AppVersion);
        var load = pipeline.LoadHotUpdate();
        // The load needs engine steps to get on, so it is driven to its end before it is awaited.
        // A failed task also counts as completed, and the assertion then picks up its error.
        await BootWorld.RunUntilAsync(engine, () => load.IsCompleted);

        var error = await Assert.ThrowsAsync<InvalidDataException>(() => load);
        Assert.Contains("does not match its signed manifest entry", error.Message, StringComparison.Ordinal);
        Assert.Null(HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName));
    }

    [Fact]
    public async Task In_editor_simulation_the_already_loaded_assembly_is_registered_without_a_package()
    {
        using var engine = TestEngine.Start();
        // Tovra.Engine is certain to be loaded because this test itself uses its types. That is
        // why no world, server or package is needed, and the load can be awaited without stepping
        // the engine.
        HotDllLoader.AssemblyNames = ["Tovra.Engine"];
        var pipeline = new SceneObject("Editor").AddComponent<StartLoadAssetResource>();
        pipeline._ResAssetIniteData = new ResAssetsConfig { PlayMode = ResourcePlayMode.EditorSimulation };

        await pipeline.LoadHotUpdate();

        Assert.Same(typeof(EngineObject).Assembly, HotDllLoader.GetAssembly("Tovra.Engine"));
    }

    /// <summary>
    /// Accepts texts such as Downloading[1/3] : [0.50MB/1.25MB]. The total is fixed at 3, so a
    /// build with another number of files matches nothing and the first-run test fails on an empty
    /// list.
    /// </summary>
    [GeneratedRegex(@"^Downloading\[\d+/3\] : \[\d+\.\d\dMB/\d+\.\d\dMB\]$")]
    private static partial Regex DownloadPattern();
}
