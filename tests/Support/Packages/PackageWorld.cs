using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Tovra.ContentServer;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Manifests;

namespace Tovra.Testing;

/// <summary>
/// The one package world of the tests: a signing key of its own, package versions built and published with the
/// pack tool under a content root, a loopback content server over that root, and a device (cache and built-in
/// folders) to update; everything in one temp folder. The package tests use it as it is, the boot tests wrap it
/// and the benchmarks measure on it; the test-only steps are in PackageWorld.Steps.cs.
/// </summary>
internal sealed partial class PackageWorld : IAsyncDisposable
{
    public const string AppVersion = "1.0.0";
    public const string Tree = "TEST";
    public const string ResourcePath = Tree + "/Android/TOVRA/V" + AppVersion;
    public const string LogicLocation = BuildOptions.LogicAssetLocation;

    private PackageWorld(TempDir dir, string keyPath, string publicKey)
    {
        Dir = dir;
        KeyPath = keyPath;
        PublicKey = publicKey;
    }

    public TempDir Dir { get; }

    public string Root => Dir.Path;

    public string KeyPath { get; }

    public string PublicKey { get; }

    public string ContentRoot => Dir.Combine("content");

    public string PackageFolder => Path.Combine(ContentRoot, ResourcePath);

    public string CacheRoot => Dir.Combine("device", "cache");

    public string BuiltinRoot => Dir.Combine("device", "builtin");

    public byte[] LogicBytes { get; private set; } = [];

    public ContentServerHost? Server { get; private set; }

    /// <summary>The release number the next publish gets; the pack tool's default (the time in seconds) when null.</summary>
    public long? ReleaseNumber { get; set; }

    public BuildResult? LastBuild { get; private set; }

    public OffsetDecryption Decryption { get; } = new();

    public static PackageWorld Create()
    {
        var dir = new TempDir();
        var keyPath = dir.Combine("keys", "signing.pem");
        var publicKey = KeyGenerator.Generate(keyPath, null);
        return new PackageWorld(dir, keyPath, publicKey);
    }

    /// <summary>
    /// Builds version <paramref name="version"/> from <paramref name="folders"/> (folder → files) with a stand-in game
    /// logic of <paramref name="logicSize"/> random bytes (kept in <see cref="LogicBytes"/>), and publishes it.
    /// </summary>
    public BuildResult Publish(string version, Dictionary<string, Dictionary<string, byte[]>> folders, int logicSize = 3000, params string[] encrypted)
    {
        LogicBytes = RandomBytes(logicSize, seed: version.GetHashCode(StringComparison.Ordinal));
        var logic = Dir.Combine("Assembly-GameLogic-" + version + ".dll");
        File.WriteAllBytes(logic, LogicBytes);
        return Publish(version, folders, logic, encrypted);
    }

    /// <summary>Builds version <paramref name="version"/> from <paramref name="folders"/> and the game logic at <paramref name="logicAssemblyPath"/>, and publishes it.</summary>
    public BuildResult Publish(string version, Dictionary<string, Dictionary<string, byte[]>> folders, string logicAssemblyPath, IReadOnlyList<string> encrypted)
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
        Directory.CreateDirectory(assets);
        LastBuild = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = logicAssemblyPath,
            OutputDirectory = Dir.Combine("build-" + version),
            PrivateKeyPath = KeyPath,
            PackageVersion = version,
            EncryptedBundles = [.. encrypted],
            ReleaseNumber = ReleaseNumber ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        });
        PackPublisher.Publish(new PublishOptions { BuildDirectory = LastBuild.OutputDirectory, ContentRoot = ContentRoot, Tree = Tree, AppVersion = AppVersion });
        return LastBuild;
    }

    /// <summary>A package with <paramref name="count"/> bundles of <paramref name="size"/> random bytes each.</summary>
    public BuildResult PublishFiles(string version, int count, int size, params string[] encrypted) =>
        Publish(version, RandomFolders(count, size, seedBase: 100), encrypted: encrypted);

    /// <summary>Folders "b0", "b1", ... each with one file "data<i>i</i>.bytes" of <paramref name="size"/> bytes seeded <paramref name="seedBase"/> + i.</summary>
    public static Dictionary<string, Dictionary<string, byte[]>> RandomFolders(int count, int size, int seedBase)
    {
        var folders = new Dictionary<string, Dictionary<string, byte[]>>();
        for (var i = 0; i < count; i++)
        {
            folders["b" + i] = new() { ["data" + i + ".bytes"] = RandomBytes(size, seed: seedBase + i) };
        }
        return folders;
    }

    public static byte[] RandomBytes(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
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

    public HostPlayModeParameters HostParameters(string? mainBase = null, string? fallbackBase = null, string? secret = null) => new()
    {
        ManifestPublicKey = PublicKey,
        RemoteServices = new SignedRemote(mainBase ?? Server!.BaseUrl, fallbackBase ?? mainBase ?? Server!.BaseUrl, ResourcePath, secret ?? TestServer.Secret),
        DecryptionServices = Decryption,
    };

    /// <summary>A loopback port with nothing listening.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public string[] CacheFiles() => Directory.Exists(CacheRoot)
        ? [.. Directory.EnumerateFiles(CacheRoot, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(CacheRoot, f).Replace('\\', '/'))]
        : [];

    public ManifestBundle Bundle(string bundleName) => LastBuild!.Manifest.Bundles.Single(b => b.BundleName == bundleName);

    /// <summary>Where the last build's bundle lies on the content server's disk.</summary>
    public string PublishedPath(string bundleName) => Path.Combine(PackageFolder, Bundle(bundleName).FileName);

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        Dir.Dispose();
    }
}
