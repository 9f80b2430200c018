using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Host;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Manifests;

namespace Tovra.Shell.Tests.Boot;

/// <summary>
/// Everything a boot needs, in one temp folder: a signing key, packages built with the pack tool from the boot
/// fixture's game logic and published under a content root, a web server for the version file and a content
/// server for the package (both real, on 127.0.0.1 with ephemeral ports), a device (cache and built-in folders),
/// the build settings and the host's constant class. Faults are injected per request path.
/// </summary>
internal sealed class BootWorld : IAsyncDisposable
{
    public const string Secret = "BootTestSigningSecret0123456789a";
    public const string AppVersion = "1.0.0";
    public const string ResourcePath = "TEST/Android/TOVRA/V" + AppVersion;

    private int versionRequests;

    private BootWorld(string root, string keyPath, string publicKey)
    {
        Root = root;
        KeyPath = keyPath;
        PublicKey = publicKey;
    }

    public string Root { get; }

    public string KeyPath { get; }

    public string PublicKey { get; }

    public string ContentRoot => Path.Combine(Root, "content");

    public string PackageFolder => Path.Combine(ContentRoot, ResourcePath);

    public string VersionFile => Path.Combine(ContentRoot, "www_tarq", "Android", "text", "TOVGVersion.txt");

    public string CacheRoot => Path.Combine(Root, "device", "cache");

    public ContentServerHost? Web { get; private set; }

    public ContentServerHost? Content { get; private set; }

    public BuildResult? LastBuild { get; private set; }

    /// <summary>The installed version the host reports.</summary>
    public string InstalledVersion { get; set; } = AppVersion;

    public bool ForceNewPackage { get; set; }

    public int DownNewPackageCalls { get; private set; }

    /// <summary>Requests whose path (without query) contains a key get its status instead of the file.</summary>
    public ConcurrentDictionary<string, int> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests whose path contains a key wait for its release before they are served.</summary>
    public ConcurrentDictionary<string, TaskCompletionSource> Stalls { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests for the application version file, answered or not.</summary>
    public int VersionRequests => versionRequests;

    /// <summary>Package file requests that reached the content server, by file name.</summary>
    public ConcurrentQueue<string> Fetched { get; } = new();

    public static BootWorld Create()
    {
        var root = Path.Combine(Path.GetTempPath(), "tovra-boot-" + Guid.NewGuid().ToString("N"));
        var keyPath = Path.Combine(root, "keys", "signing.pem");
        var publicKey = KeyGenerator.Generate(keyPath, null);
        return new BootWorld(root, keyPath, publicKey);
    }

    public static byte[] LogicImage() => File.ReadAllBytes(LogicImagePath);

    private static string LogicImagePath => Path.Combine(AppContext.BaseDirectory, "bootfixture", "Assembly-GameLogic.dll");

    /// <summary>Builds a package version from the boot fixture's game logic and a few asset bundles, and publishes it.</summary>
    public BuildResult Publish(string packageVersion, int assetBundles = 2, int assetSize = 40_000, bool encryptLogic = true)
    {
        var assets = Path.Combine(Root, "src-" + packageVersion);
        for (var i = 0; i < assetBundles; i++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(assets, "b" + i)).FullName;
            var data = new byte[assetSize];
            new Random(i + packageVersion.Length).NextBytes(data);
            File.WriteAllBytes(Path.Combine(folder, "data" + i + ".bytes"), data);
        }
        Directory.CreateDirectory(assets);
        LastBuild = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = LogicImagePath,
            OutputDirectory = Path.Combine(Root, "build-" + packageVersion),
            PrivateKeyPath = KeyPath,
            PackageVersion = packageVersion,
            EncryptedBundles = encryptLogic ? [PackBuilder.LogicBundleName] : [],
        });
        PackPublisher.Publish(new PublishOptions { BuildDirectory = LastBuild.OutputDirectory, ContentRoot = ContentRoot, Tree = "TEST", AppVersion = AppVersion });
        return LastBuild;
    }

    public ManifestBundle Bundle(string bundleName) => LastBuild!.Manifest.Bundles.Single(b => b.BundleName == bundleName);

    public string PublishedPath(string bundleName) => Path.Combine(PackageFolder, Bundle(bundleName).FileName);

    public async Task StartServersAsync()
    {
        Web ??= await StartServerAsync();
        await StartContentAsync();
    }

    public async Task StartContentAsync() => Content ??= await StartServerAsync();

    public async Task StopContentAsync()
    {
        if (Content is not null)
        {
            await Content.DisposeAsync();
            Content = null;
        }
    }

    /// <summary>Settings, host class and device folders of one boot; call after the engine was reset.</summary>
    public void PrepareDevice()
    {
        BuildSettings.SetAll(new Dictionary<string, string>
        {
            ["storage.urlSigningKey"] = Secret,
            ["servers.releaseHost"] = "http://127.0.0.1",
            ["servers.testHost"] = "http://127.0.0.1",
            ["servers.scramblerOffset"] = "7919",
            ["packages.contentServerBaseUrl"] = Content?.BaseUrl ?? "http://127.0.0.1:9",
            ["packages.manifestPublicKey"] = PublicKey,
            ["packages.bundleStreamKey"] = "90",
        });
        ResourcePackageManager.CacheRootDirectory = CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = Path.Combine(Root, "device", "builtin");
        // The address book's web root has a fixed port; the version file is fetched from the web server instead.
        GameLanguageIP.SetVersionFileRoot(Web?.BaseUrl ?? "http://127.0.0.1:9");
        GameLanguageIP.SetPlayerLanguage("English");
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
            .StaticMethod("getBundleVersionName", _ => InstalledVersion)
            .StaticMethod("getEvnType", _ => 0)
            .StaticMethod("forceUseTestServer", _ => false)
            .StaticMethod("forceShowNewPackageBtn", _ => ForceNewPackage)
            .StaticMethod("downNewPackage", _ => DownNewPackageCalls++)
            .StaticField("openLCLogger", () => false));
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds: the engine clock moves <paramref name="step"/> per frame, and
    /// the short real pause between frames lets loopback I/O finish.
    /// </summary>
    public static async Task RunUntilAsync(TestEngine engine, Func<bool> done, float step = 0.05f, int realSeconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSeconds, "the boot did not get there in " + realSeconds + " s of real time");
            engine.Step(step);
            await Task.Delay(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var release in Stalls.Values)
        {
            release.TrySetResult();
        }
        await StopContentAsync();
        if (Web is not null)
        {
            await Web.DisposeAsync();
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a finishing request; the system's temp cleaning takes it.
        }
    }

    private Task<ContentServerHost> StartServerAsync() => ContentServerHost.StartAsync(new ContentServerOptions
    {
        RootDirectory = ContentRoot,
        Urls = ["http://127.0.0.1:0"],
        AuthSecret = Secret,
        ConfigurePipeline = app => app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            var path = context.Request.Path.Value ?? "";
            if (path.Contains("TOVGVersion", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref versionRequests);
            }
            foreach (var (key, status) in Faults)
            {
                if (path.Contains(key, StringComparison.Ordinal))
                {
                    context.Response.StatusCode = status;
                    return;
                }
            }
            foreach (var (key, release) in Stalls)
            {
                if (path.Contains(key, StringComparison.Ordinal))
                {
                    await release.Task.WaitAsync(context.RequestAborted);
                }
            }
            if (path.EndsWith(".bundle", StringComparison.Ordinal))
            {
                Fetched.Enqueue(Path.GetFileName(path));
            }
            await next(context);
        }),
    });
}
