/*
 * Fills a small real file system at the moment an update has its last file, and checks that the
 * failure is reported and can be retried. The order carries the test: the server holds back the
 * logic bundle, the other bundles arrive, the disk shrinks to fit that bundle exactly, and only
 * then is it released. After the download box appears, the disk grows again and the box's button
 * finishes the activation.
 */
using System.Diagnostics;
using Tovra.Engine;
using Tovra.Pack;

namespace Tovra.Shell.Tests.Boot;

/// <summary>The last step of an update, making the downloaded version active, on a real disk that has just filled up.</summary>
[Collection("Engine")]
public sealed class ActivationOnFullDiskTests
{
    private static void Mount(string arguments)
    {
        // Standard error is read to its end before the wait, so a full pipe cannot block the child
        // process.
        using var mount = Process.Start(new ProcessStartInfo("mount", arguments) { RedirectStandardError = true })!;
        var error = mount.StandardError.ReadToEnd();
        mount.WaitForExit();
        Assert.True(mount.ExitCode == 0, "mount " + arguments + " failed (the test needs root): " + error);
    }

    [Fact]
    public async Task A_full_disk_at_activation_shows_the_download_box_and_its_button_activates_again()
    {
        await using var world = BootWorld.Create();
        world.Publish("v1", encryptLogic: false);
        var logic = world.Bundle(PackBuilder.LogicBundleName);
        var release = new TaskCompletionSource();
        // Registered before the servers start, so the bundle cannot slip through early.
        world.Stalls[logic.FileName] = release;
        await world.StartServersAsync();
        Directory.CreateDirectory(world.CacheRoot);
        Mount("-t tmpfs -o size=4m tmpfs " + world.CacheRoot);
        try
        {
            using var engine = TestEngine.Start();
            world.PrepareDevice();
            var run = new PipelineRun().Start();
            var files = Path.Combine(world.CacheRoot, "DefaultPackage", "files");
            // All bundles but the held one are on disk.
            await BootWorld.RunUntilAsync(engine, () => Directory.Exists(files) && Directory.GetFiles(files).Length == world.LastBuild!.Manifest.Bundles.Count - 1);
            // Room for the last file and not one page more.
            var disk = new DriveInfo(world.CacheRoot);
            var used = disk.TotalSize - disk.AvailableFreeSpace;
            // Rounds the bundle up to whole 4096-byte pages: 10000 bytes take 3 pages, 12288
            // bytes. Nothing is left for the active.version file.
            Mount("-o remount,size=" + (used + ((logic.FileSize + 4095) / 4096 * 4096)) + " " + world.CacheRoot);
            release.SetResult();
            await run.UntilSettledAsync(engine);

            Assert.Empty(run.Successes);
            var box = Assert.Single(run.Tips);
            Assert.Equal("DownloadFailed", box.Text);
            Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Error && e.Message.StartsWith("DownloadUpdateFileFailed===", StringComparison.Ordinal)
                && e.Message.Contains("No space left on device", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(world.CacheRoot, "DefaultPackage", "active.version")));

            Mount("-o remount,size=4m " + world.CacheRoot);
            await run.PressAsync(engine);
            Assert.Single(run.Successes);
            Assert.Equal("v1", File.ReadAllText(Path.Combine(world.CacheRoot, "DefaultPackage", "active.version")));
        }
        finally
        {
            // The lazy unmount detaches the directory even while files are open, and runs before
            // the world is disposed.
            using var umount = Process.Start("umount", ["-l", world.CacheRoot])!;
            umount.WaitForExit();
        }
    }
}
