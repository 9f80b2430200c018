using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Manifests;

namespace Tovra.Shell.Tests.Boot;

/// <summary>
/// Everything a boot needs, on top of the shared <see cref="PackageWorld"/>: packages built from the boot fixture's
/// game logic, a web server for the version file and a content server for the package (both real, on 127.0.0.1
/// with ephemeral ports, over the world's content root), the build settings and the host's constant class. Faults
/// are injected per request path.
/// </summary>
internal sealed class BootWorld : IAsyncDisposable
{
    public const string AppVersion = PackageWorld.AppVersion;

    private readonly PackageWorld packages;
    private int versionRequests;

    private BootWorld(PackageWorld packages)
    {
        this.packages = packages;
    }

    public string Root => packages.Root;

    public string PublicKey => packages.PublicKey;

    public string ContentRoot => packages.ContentRoot;

    public string PackageFolder => packages.PackageFolder;

    public string VersionFile => Path.Combine(ContentRoot, "www_tarq", "Android", "text", "TOVGVersion.txt");

    public string CacheRoot => packages.CacheRoot;

    public ContentServerHost? Web { get; private set; }

    public ContentServerHost? Content { get; private set; }

    public BuildResult? LastBuild => packages.LastBuild;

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

    public static BootWorld Create() => new(PackageWorld.Create());

    public static byte[] LogicImage() => File.ReadAllBytes(LogicImagePath);

    private static string LogicImagePath => Path.Combine(AppContext.BaseDirectory, "bootfixture", "Assembly-GameLogic.dll");

    /// <summary>Builds a package version from the boot fixture's game logic and a few asset bundles, and publishes it.</summary>
    public BuildResult Publish(string packageVersion, int assetBundles = 2, int assetSize = 40_000, bool encryptLogic = true) =>
        packages.Publish(
            packageVersion,
            PackageWorld.RandomFolders(assetBundles, assetSize, seedBase: packageVersion.Length),
            LogicImagePath,
            encryptLogic ? [PackBuilder.LogicBundleName] : []);

    /// <summary>The release number the next publish gets; the pack tool's default when null.</summary>
    public long? ReleaseNumber
    {
        get => packages.ReleaseNumber;
        set => packages.ReleaseNumber = value;
    }

    public ManifestBundle Bundle(string bundleName) => packages.Bundle(bundleName);

    public string PublishedPath(string bundleName) => packages.PublishedPath(bundleName);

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
            ["storage.urlSigningKey"] = TestServer.Secret,
            ["servers.releaseHost"] = "http://127.0.0.1",
            ["servers.testHost"] = "http://127.0.0.1",
            ["servers.scramblerOffset"] = "7919",
            ["packages.contentServerBaseUrl"] = Content?.BaseUrl ?? "http://127.0.0.1:9",
            ["packages.manifestPublicKey"] = PublicKey,
            ["packages.bundleStreamKey"] = "90",
        });
        ResourcePackageManager.CacheRootDirectory = CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = packages.BuiltinRoot;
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
        await packages.DisposeAsync();
    }

    private Task<ContentServerHost> StartServerAsync() => TestServer.StartAsync(ContentRoot, app => app.Use(async (HttpContext context, RequestDelegate next) =>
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
    }));
}
