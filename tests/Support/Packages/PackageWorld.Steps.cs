/*
 * Takes a package through the steps a device goes through: initialise, request the version and
 * update the manifest, then download. They are called in that order, each using the package that
 * InitPackageAsync returns. Each starts an operation and pumps the engine until it is done, since
 * without the pumping it would not advance.
 */
using Tovra.Packages;
using Tovra.Packages.Operations;

namespace Tovra.Testing;

/// <summary>The package manager steps the tests take on a world, on the test engine's clock.</summary>
internal sealed partial class PackageWorld
{
    /// <summary>Initialises the manager and the default package on this device.</summary>
    public async Task<ResourcePackage> InitPackageAsync(TestEngine engine, InitializeParameters parameters)
    {
        // The folders are set before Initialize, so the manager starts out on this world's temp
        // directories.
        ResourcePackageManager.CacheRootDirectory = CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = BuiltinRoot;
        ResourcePackageManager.Initialize();
        // Reuses a package that already exists, so this can be called again while the manager
        // still knows it.
        var package = ResourcePackageManager.TryGetPackage("DefaultPackage") ?? ResourcePackageManager.CreatePackage("DefaultPackage");
        ResourcePackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(parameters);
        await engine.PumpUntil(() => init.isDone);
        Assert.True(init.Status == OperationStatus.Succeed, init.Error);
        return package;
    }

    /// <summary>Version request and manifest update (not saved as active), as the boot pipeline does them.</summary>
    public static async Task<UpdatePackageManifestOperation> UpdateManifestAsync(TestEngine engine, ResourcePackage package)
    {
        var version = package.RequestPackageVersionAsync(appendTimeTicks: false, timeout: 60);
        await engine.PumpUntil(() => version.isDone);
        Assert.True(version.Status == OperationStatus.Succeed, version.Error);
        var update = package.UpdatePackageManifestAsync(version.PackageVersion, autoSaveVersion: false, timeout: 60);
        await engine.PumpUntil(() => update.isDone);
        // Returned without checking its status, so a test can also examine a failed update; a
        // failed version request stops the test above.
        return update;
    }

    public static async Task<ResourceDownloaderOperation> DownloadAsync(TestEngine engine, ResourcePackage package, int retries = 0,
        int timeout = 60, Action<ResourceDownloaderOperation>? setup = null)
    {
        var downloader = package.CreateResourceDownloader(10, retries, timeout);
        downloader.RetryPolicy = new Tovra.Packages.Downloading.RetryPolicy(0, 0);
        // Runs after the policy is set and before the download begins, so a test can replace the
        // policy or attach callbacks in time.
        setup?.Invoke(downloader);
        downloader.BeginDownload();
        await engine.PumpUntil(() => downloader.isDone);
        return downloader;
    }
}
