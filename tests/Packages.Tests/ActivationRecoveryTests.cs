using Tovra.Engine;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>
/// A process that ends while an update is being activated: the device is left as the end of each step leaves it
/// (manifest saved, files committed one by one, the activation record's temporary file written but not renamed), and
/// the next start must play what is complete, never half of it.
/// </summary>
[Collection("Engine")]
public sealed class ActivationRecoveryTests
{
    private const string ActiveRecord = "active.version";

    public enum KilledAt
    {
        /// <summary>Every file in place; the record's temporary file written, the rename not done.</summary>
        RecordRename,

        /// <summary>One file still to be committed when the process ended.</summary>
        LastFileCommit,
    }

    /// <summary>Downloads <paramref name="version"/> whole and ends the "process" before its activation is recorded.</summary>
    private static async Task DownloadWithoutActivatingAsync(PackageWorld world, string version, int seedBase, long release)
    {
        world.ReleaseNumber = release;
        world.Publish(version, PackageWorld.RandomFolders(3, 20_000, seedBase));
        if (world.Server is null)
        {
            await world.StartServerAsync();
        }
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        var update = await PackageWorld.UpdateManifestAsync(engine, package);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        var download = await PackageWorld.DownloadAsync(engine, package);
        Assert.True(download.Status == OperationStatus.Succeed, download.Error);
        var folder = Path.Combine(world.CacheRoot, "DefaultPackage");
        File.WriteAllText(Path.Combine(folder, "." + ActiveRecord + "." + Guid.NewGuid().ToString("N") + ".tmp"), version);
    }

    private static async Task<string> VersionAtNextStartAsync(PackageWorld world)
    {
        using var engine = TestEngine.Start();
        // A weak network: nothing but what is on the device.
        var package = await world.InitPackageAsync(engine, world.HostParameters(mainBase: "http://127.0.0.1:" + PackageWorld.ClosedPort()));
        return package.GetPackageVersion();
    }

    private static string Record(PackageWorld world) => File.ReadAllText(Path.Combine(world.CacheRoot, "DefaultPackage", ActiveRecord));

    [Theory]
    [InlineData(KilledAt.RecordRename, "v2")]
    [InlineData(KilledAt.LastFileCommit, "v1")]
    public async Task An_update_cut_short_at_its_activation_starts_as_what_is_complete(KilledAt step, string expected)
    {
        await using var world = PackageWorld.Create();
        await DownloadWithoutActivatingAsync(world, "v1", seedBase: 100, release: 10);
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            update.SavePackageVersion();
        }
        Assert.Equal("v1", Record(world));

        await DownloadWithoutActivatingAsync(world, "v2", seedBase: 200, release: 11);
        if (step == KilledAt.LastFileCommit)
        {
            File.Delete(Path.Combine(world.CacheRoot, "DefaultPackage", "files", world.Bundle("b2").FileName));
        }

        Assert.Equal(expected, await VersionAtNextStartAsync(world));
        Assert.Equal(expected, Record(world));
    }

    [Fact]
    public async Task A_first_install_cut_short_at_its_activation_record_is_activated_at_the_next_start()
    {
        await using var world = PackageWorld.Create();
        await DownloadWithoutActivatingAsync(world, "v1", seedBase: 100, release: 10);
        Assert.False(File.Exists(Path.Combine(world.CacheRoot, "DefaultPackage", ActiveRecord)));

        Assert.Equal("v1", await VersionAtNextStartAsync(world));
        Assert.Equal("v1", Record(world));
    }
}
