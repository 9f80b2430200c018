/*
 * Sets up a full publish-and-update round in one temp folder: source files are built into a
 * package with this world's key, published under the content root, served over loopback and
 * fetched into a device folder. The calls build on each other in the order Create, Publish,
 * StartServerAsync, HostParameters, InitPackageAsync, UpdateManifestAsync, DownloadAsync. Publish
 * keeps the last build and its logic bytes for tests to compare with, and StartServerAsync keeps
 * the server whose address HostParameters uses. Package operations are waited for by pumping the
 * test engine.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Tovra.ContentServer;
using Tovra.Pack;
using Tovra.Packages.Manifests;
using Tovra.Packages.Operations;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// A published package on a loopback content server, and a device (cache and built-in folders) to update:
/// everything in one temp folder, with its own signing key.
/// </summary>
internal sealed class PackageWorld : IAsyncDisposable
{
    /// <summary>
    /// Contains the tree and app version that Publish passes on ("TEST" and "1.0.0"); change them
    /// together, or clients would ask for a folder nothing was published to.
    /// </summary>
    public const string ResourcePath = "TEST/Android/TOVRA/V1.0.0";
    public const string LogicLocation = BuildOptions.LogicAssetLocation;

    private PackageWorld(TempDir dir, string keyPath, string publicKey)
    {
        Dir = dir;
        KeyPath = keyPath;
        PublicKey = publicKey;
    }

    public TempDir Dir { get; }

    public string KeyPath { get; }

    public string PublicKey { get; }

    public string ContentRoot => Dir.Combine("content");

    public string PackageFolder => Path.Combine(ContentRoot, ResourcePath);

    public string CacheRoot => Dir.Combine("device", "cache");

    public string BuiltinRoot => Dir.Combine("device", "builtin");

    public byte[] LogicBytes { get; private set; } = [];

    public ContentServerHost? Server { get; private set; }

    public BuildResult? LastBuild { get; private set; }

    public OffsetDecryption Decryption { get; } = new();

    public static PackageWorld Create()
    {
        var dir = new TempDir();
        var keyPath = dir.Combine("keys", "signing.pem");
        var publicKey = KeyGenerator.Generate(keyPath, null);
        return new PackageWorld(dir, keyPath, publicKey);
    }

    /// <summary>Builds version <paramref name="version"/> from <paramref name="folders"/> (folder → files) and publishes it.</summary>
    public BuildResult Publish(string version, Dictionary<string, Dictionary<string, byte[]>> folders, int logicSize = 3000, params string[] encrypted)
    {
        var assets = Dir.Combine("src-" + version);
        foreach (var (folder, files) in folders)
        {
            Directory.CreateDirectory(Path.Combine(assets, folder));
            foreach (var (name, bytes) in files)
            {
                File.WriteAllBytes(Path.Combine(assets, folder, name), bytes);
            }
        }
        // Covers an empty folders argument, for which the loop creates nothing.
        Directory.CreateDirectory(assets);
        // The seed comes from the version, so two versions normally get different logic bytes.
        // .NET randomises string hashes per process, so the bytes also vary between runs: compare
        // with LogicBytes, not with stored values.
        LogicBytes = Fixtures.Bytes(logicSize, seed: version.GetHashCode(StringComparison.Ordinal));
        var logic = Dir.Combine("Assembly-GameLogic-" + version + ".dll");
        File.WriteAllBytes(logic, LogicBytes);
        LastBuild = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = logic,
            OutputDirectory = Dir.Combine("build-" + version),
            PrivateKeyPath = KeyPath,
            PackageVersion = version,
            EncryptedBundles = encrypted,
        });
        PackPublisher.Publish(new PublishOptions { BuildDirectory = LastBuild.OutputDirectory, ContentRoot = ContentRoot, Tree = "TEST", AppVersion = "1.0.0" });
        return LastBuild;
    }

    /// <summary>A package with <paramref name="count"/> bundles of <paramref name="size"/> random bytes each.</summary>
    public BuildResult PublishFiles(string version, int count, int size, params string[] encrypted)
    {
        var folders = new Dictionary<string, Dictionary<string, byte[]>>();
        for (var i = 0; i < count; i++)
        {
            // Index 2 gives folder b2 with data2.bytes and seed 102. The version plays no part in
            // the seed, so a new version with the same count and size repeats these contents.
            folders["b" + i] = new() { ["data" + i + ".bytes"] = Fixtures.Bytes(size, seed: i + 100) };
        }
        return Publish(version, folders, encrypted: encrypted);
    }

    public async Task<ContentServerHost> StartServerAsync(Action<IApplicationBuilder>? pipeline = null, int port = 0)
    {
        Server = await TestServer.StartAsync(ContentRoot, pipeline, port);
        return Server;
    }

    public async Task StopServerAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync();
            Server = null;
        }
    }

    /// <summary>
    /// Without mainBase the running server's address is used, so StartServerAsync must come first.
    /// With only mainBase given, the fallback is that same address and Server is not touched.
    /// </summary>
    public HostPlayModeParameters HostParameters(string? mainBase = null, string? fallbackBase = null, string? secret = null) => new()
    {
        ManifestPublicKey = PublicKey,
        RemoteServices = new SignedRemote(mainBase ?? Server!.BaseUrl, fallbackBase ?? mainBase ?? Server!.BaseUrl, ResourcePath, secret ?? TestServer.Secret),
        DecryptionServices = Decryption,
    };

    /// <summary>Initialises the manager and the default package on this device.</summary>
    public async Task<ResourcePackage> InitPackageAsync(TestEngine engine, InitializeParameters parameters)
    {
        // The manager is static, so this points the whole process at this world's folders, and a
        // default package that already exists is reused below.
        ResourcePackageManager.CacheRootDirectory = CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = BuiltinRoot;
        ResourcePackageManager.Initialize();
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
        // The version just fetched selects the manifest. Only the version request is asserted; the
        // update is returned unchecked, so a test can examine a failed one.
        var update = package.UpdatePackageManifestAsync(version.PackageVersion, autoSaveVersion: false, timeout: 60);
        await engine.PumpUntil(() => update.isDone);
        return update;
    }

    public static async Task<ResourceDownloaderOperation> DownloadAsync(TestEngine engine, ResourcePackage package, int retries = 0,
        int timeout = 60, Action<ResourceDownloaderOperation>? setup = null)
    {
        var downloader = package.CreateResourceDownloader(10, retries, timeout);
        // Set before setup runs, so that a test's callback can still choose another policy before
        // the download begins.
        downloader.RetryPolicy = new Downloading.RetryPolicy(0, 0);
        setup?.Invoke(downloader);
        downloader.BeginDownload();
        await engine.PumpUntil(() => downloader.isDone);
        return downloader;
    }

    /// <summary>A loopback port with nothing listening.</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 makes the system choose a free port; stopping the listener then leaves
        // it closed.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Forward slashes keep the result the same on each platform; the check is needed because
    /// enumerating a missing folder throws.
    /// </summary>
    public string[] CacheFiles() => Directory.Exists(CacheRoot)
        ? [.. Directory.EnumerateFiles(CacheRoot, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(CacheRoot, f).Replace('\\', '/'))]
        : [];

    /// <summary>
    /// Looks in the latest build only, so Publish must have run, and throws unless exactly one
    /// bundle has the name.
    /// </summary>
    public ManifestBundle Bundle(string bundleName) => LastBuild!.Manifest.Bundles.Single(b => b.BundleName == bundleName);

    public async ValueTask DisposeAsync()
    {
        // Stopped first because the server serves files from the folder deleted next.
        await StopServerAsync();
        Dir.Dispose();
    }
}
