using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests.Delivery;

/// <summary>The local file check across processes: a new process stats the files it checked before and hashes only changed ones.</summary>
[Collection("Engine")]
public sealed class CheckRecordsTests
{
    [Fact]
    public async Task A_new_process_trusts_unchanged_files_from_the_records_and_hashes_changed_ones_off_the_main_thread()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 3, size: 20_000);
        await world.StartServerAsync();
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.Equal(OperationStatus.Succeed, (await PackageWorld.DownloadAsync(engine, package)).Status);
            update.SavePackageVersion();
        }
        var files = Path.Combine(world.CacheRoot, "DefaultPackage", "files");
        var trusted = Path.Combine(files, world.Bundle("b0").FileName);
        var touched = Path.Combine(files, world.Bundle("b1").FileName);
        // Same size and time: only a hash could tell, and a record of an earlier check means no hash is taken.
        var time = File.GetLastWriteTimeUtc(trusted);
        await File.WriteAllBytesAsync(trusted, new byte[new FileInfo(trusted).Length]);
        File.SetLastWriteTimeUtc(trusted, time);
        // A changed time: hashed again, found damaged, evicted.
        await File.WriteAllBytesAsync(touched, new byte[new FileInfo(touched).Length]);

        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            var check = package.CheckLocalFilesAsync();
            Assert.False(check.isDone);
            await engine.PumpUntil(() => check.isDone);
            Assert.Equal(OperationStatus.Succeed, check.Status);
            Assert.Equal(world.LastBuild!.Manifest.Bundles.Count - 1, check.PresentCount);
            Assert.True(File.Exists(trusted));
            Assert.False(File.Exists(touched));
            var downloader = package.CreateResourceDownloader(10, 0);
            Assert.Equal(1, downloader.TotalDownloadCount);
        }
    }
}
