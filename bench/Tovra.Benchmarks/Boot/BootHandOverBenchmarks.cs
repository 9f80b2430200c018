using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Scenes;
using Tovra.Engine.Host;
using Tovra.Engine.Networking;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Shell;

namespace Tovra.Benchmarks.Boot;

/// <summary>
/// A boot with a warm cache (the package is current on the device, nothing to download) against the content
/// server on loopback, on the real clock: the whole way from the boot controller's first frame to the hand-over,
/// and each of its phases on its own: the version request, the package initialisation, the version and manifest
/// update with the check of the local files, and the checked load of the game logic assembly. The whole boot
/// also holds the routines' designed waits (dots every 0.3 s, 0.1 s pauses), which the phases leave out.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 20)]
public class BootHandOverBenchmarks
{
    private const string AppVersion = "1.0.0";
    private const string ResourcePath = "TEST/Android/TOVRA/V" + AppVersion;

    private string root = "";
    private string secret = "";
    private string publicKey = "";
    private ContentServerHost server = null!;
    private ResAssetsConfig settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "tovra-bench-boot-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        var random = new Random(5);
        for (var i = 0; i < 20; i++)
        {
            Directory.CreateDirectory(Path.Combine(assets, "ui" + i));
            var data = new byte[64 * 1024];
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(assets, "ui" + i, "atlas.bytes"), data);
        }
        var keyPath = Path.Combine(root, "keys", "k.pem");
        publicKey = KeyGenerator.Generate(keyPath, null);
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = Path.Combine(AppContext.BaseDirectory, "gamelogic", "Assembly-GameLogic.dll"),
            OutputDirectory = Path.Combine(root, "build"),
            PrivateKeyPath = keyPath,
            PackageVersion = "v1",
            EncryptedBundles = [PackBuilder.LogicBundleName],
        });
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build.OutputDirectory, ContentRoot = Path.Combine(root, "content"), Tree = "TEST", AppVersion = AppVersion });
        secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        server = ContentServerHost.StartAsync(new ContentServerOptions { RootDirectory = Path.Combine(root, "content"), AuthSecret = secret })
            .GetAwaiter().GetResult();

        // One full boot fills the cache; every measured boot after it finds the package current.
        Prepare();
        FirstFrameToHandOver();
        Prepare();
    }

    [IterationSetup(Targets = [nameof(FirstFrameToHandOver), nameof(VersionRequest), nameof(PackageInitialisation)])]
    public void FreshEngine() => Prepare();

    [IterationSetup(Targets = [nameof(ManifestAndLocalFiles), nameof(AssemblyLoad)])]
    public void InitialisedPackage()
    {
        Prepare();
        StartLoadAssetResource._package = InitialisePackage();
    }

    [Benchmark(Baseline = true)]
    public bool FirstFrameToHandOver()
    {
        BootScreens.Load(LoadSceneMode.Additive);
        Until(() => SceneObject.Find("GameInitialize") is not null);
        return true;
    }

    [Benchmark]
    public string VersionRequest()
    {
        using var request = WebRequest.Get(GameVersionChecker.fmtUrlText.Replace("{0}", GameVersionChecker.gameVersion, StringComparison.Ordinal));
        request.timeout = 30;
        request.SendWebRequest();
        Until(() => request.isDone);
        return request.downloadHandler.text;
    }

    [Benchmark]
    public ResourcePackage PackageInitialisation() => InitialisePackage();

    [Benchmark]
    public int ManifestAndLocalFiles()
    {
        var package = StartLoadAssetResource._package!;
        var version = package.RequestPackageVersionAsync(appendTimeTicks: false, timeout: 60);
        Until(() => version.isDone);
        var update = package.UpdatePackageManifestAsync(version.PackageVersion, autoSaveVersion: false, timeout: 60);
        Until(() => update.isDone);
        var missing = package.CreateResourceDownloader(10, 3, 60).TotalDownloadCount;
        return missing == 0 ? missing : throw new InvalidOperationException(missing + " files missing from a warm cache");
    }

    [Benchmark]
    public bool AssemblyLoad()
    {
        var pipeline = new SceneObject("Pipeline").AddComponent<StartLoadAssetResource>();
        pipeline._ResAssetIniteData = settings;
        var load = pipeline.LoadHotUpdate();
        Until(() => load.IsCompleted);
        load.GetAwaiter().GetResult();
        return true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Tovra.Engine.Engine.Reset();
        Directory.Delete(root, recursive: true);
    }

    private static void Until(Func<bool> done)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > limit)
            {
                throw new TimeoutException("The boot did not get there within a minute");
            }
            EngineLoop.Current.RunFrame();
        }
    }

    private ResourcePackage InitialisePackage()
    {
        ResourcePackageManager.Initialize();
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        ResourcePackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            ManifestPublicKey = publicKey,
            BuildinQueryServices = new GameQueryServices(),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new GameRemoteServices(settings.DefaultHostServer, settings.FallbackHostServer, settings.ResourcePath),
        });
        Until(() => init.isDone);
        return init.Status == OperationStatus.Succeed ? package : throw new InvalidOperationException(init.Error);
    }

    private void Prepare()
    {
        Tovra.Engine.Engine.Reset();
        EngineLoop.Start(manualClock: false);
        Log.SetSinks();
        Application.persistentDataPath = Path.Combine(root, "device", "data");
        BuildSettings.SetAll(new Dictionary<string, string>
        {
            ["storage.urlSigningKey"] = secret,
            ["servers.releaseHost"] = "http://127.0.0.1",
            ["servers.testHost"] = "http://127.0.0.1",
            ["servers.scramblerOffset"] = "7919",
            ["packages.contentServerBaseUrl"] = server.BaseUrl,
            ["packages.manifestPublicKey"] = publicKey,
            ["packages.bundleStreamKey"] = "90",
        });
        ResourcePackageManager.CacheRootDirectory = Path.Combine(root, "device", "cache");
        ResourcePackageManager.BuiltinRootDirectory = Path.Combine(root, "device", "builtin");
        GameLanguageIP.SetVersionFileRoot(server.BaseUrl);
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
            .StaticMethod("getBundleVersionName", _ => AppVersion)
            .StaticMethod("getEvnType", _ => 0)
            .StaticMethod("forceUseTestServer", _ => false)
            .StaticMethod("forceShowNewPackageBtn", _ => false)
            .StaticMethod("downNewPackage", _ => null)
            .StaticField("openLCLogger", () => false));
        settings = ResAssetsConfig.GetDefaultResAssetsConfig(HuanJing.DEBUG, ResourcePlayMode.Host, "DefaultPackage", AppVersion);
    }
}
