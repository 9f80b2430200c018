/*
 * Times a warm-cache boot against a loopback content server, both as a whole and phase by phase.
 * Setup publishes one package version, starts the server and runs one unmeasured boot to fill the
 * device cache. Before a measured iteration, Prepare rebuilds the engine state while the cache
 * folder stays, and the two later phases also get an initialised package through a static field.
 * Waiting goes through Until, which runs engine frames on the calling thread, so an engine loop
 * must have been started first.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Hosting;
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
    private const string AppVersion = PackageWorld.AppVersion;

    private PackageWorld world = null!;
    private ContentServerHost server = null!;
    private ResAssetsConfig settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = PackageWorld.Create();
        // The fixed seed gives the same bytes in each run. The 20 folders of 64 KiB add up to 1.25
        // MiB of random content, which hardly compresses.
        var random = new Random(5);
        var folders = new Dictionary<string, Dictionary<string, byte[]>>();
        for (var i = 0; i < 20; i++)
        {
            var data = new byte[64 * 1024];
            random.NextBytes(data);
            folders["ui" + i] = new() { ["atlas.bytes"] = data };
        }
        world.Publish("v1", folders, Path.Combine(AppContext.BaseDirectory, "gamelogic", "Assembly-GameLogic.dll"), [PackBuilder.LogicBundleName]);
        // Setup is synchronous, so it blocks here. Prepare reads the server's base address and the
        // world's paths, so both must exist before its first call.
        server = world.StartServerAsync().GetAwaiter().GetResult();

        // One full boot fills the cache; every measured boot after it finds the package current.
        Prepare();
        // This boot ends with a used engine, hence the second Prepare after it.
        FirstFrameToHandOver();
        Prepare();
    }

    /// <summary>
    /// The setup runs outside the measured time. These targets need an engine without an
    /// initialised package, because they start at or before that step.
    /// </summary>
    [IterationSetup(Targets = [nameof(FirstFrameToHandOver), nameof(VersionRequest), nameof(PackageInitialisation)])]
    public void FreshEngine() => Prepare();

    /// <summary>
    /// The manifest phase takes its package from this static field, so the cost of initialising it
    /// stays out of that measurement.
    /// </summary>
    [IterationSetup(Targets = [nameof(ManifestAndLocalFiles), nameof(AssemblyLoad)])]
    public void InitialisedPackage()
    {
        Prepare();
        StartLoadAssetResource._package = InitialisePackage();
    }

    [Benchmark(Baseline = true)]
    public bool FirstFrameToHandOver()
    {
        // The boot counts as handed over once an object named GameInitialize exists. The result is
        // a constant, and a boot that never gets there shows as the TimeoutException from Until.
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
        // InitialisedPackage has filled this field before the iteration, and a null here would
        // mean the setup did not run.
        var package = StartLoadAssetResource._package!;
        var version = package.RequestPackageVersionAsync(appendTimeTicks: false, timeout: 60);
        Until(() => version.isDone);
        // The version string is an input of the manifest update, so the first operation has to be
        // done before the second starts.
        var update = package.UpdatePackageManifestAsync(version.PackageVersion, autoSaveVersion: false, timeout: 60);
        Until(() => update.isDone);
        var missing = package.CreateResourceDownloader(10, 3, 60).TotalDownloadCount;
        // A warm cache leaves nothing to download. If files are missing the benchmark throws, so
        // it cannot report the time of a colder case, and the returned count is 0.
        return missing == 0 ? missing : throw new InvalidOperationException(missing + " files missing from a warm cache");
    }

    [Benchmark]
    public bool AssemblyLoad()
    {
        var pipeline = new SceneObject("Pipeline").AddComponent<StartLoadAssetResource>();
        pipeline._ResAssetIniteData = settings;
        var load = pipeline.LoadHotUpdate();
        // Frames keep running while the load is pending. GetResult then returns at once, and it
        // rethrows the exception of a failed load.
        Until(() => load.IsCompleted);
        load.GetAwaiter().GetResult();
        return true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        world.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static void Until(Func<bool> done)
    {
        // The limit is wall-clock time and is checked between frames, so a frame that blocks is
        // not cut short. The condition is tested before the first frame, which means finished work
        // costs no frame.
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
        // The settings come from the latest Prepare, so this must run after it. A failed
        // initialisation is thrown with the operation's own error text.
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            ManifestPublicKey = world.PublicKey,
            BuildinQueryServices = new GameQueryServices(),
            DecryptionServices = new FileOffsetDecryption(),
            RemoteServices = new GameRemoteServices(settings.DefaultHostServer, settings.FallbackHostServer, settings.ResourcePath),
        });
        Until(() => init.isDone);
        return init.Status == OperationStatus.Succeed ? package : throw new InvalidOperationException(init.Error);
    }

    private void Prepare()
    {
        // The reset comes before the rest, so the new loop, paths and settings belong to the fresh
        // state. The loop runs on the real clock, which makes the routines' waits count in the
        // whole boot.
        EngineState.Reset();
        EngineLoop.Start(manualClock: false);
        Log.SetSinks();
        ApplicationHost.PersistentDataPath = world.Dir.Combine("device", "data");
        BuildSettings.SetAll(new Dictionary<string, string>
        {
            ["storage.urlSigningKey"] = TestServer.Secret,
            ["servers.releaseHost"] = "http://127.0.0.1",
            ["servers.testHost"] = "http://127.0.0.1",
            ["servers.scramblerOffset"] = "7919",
            ["packages.contentServerBaseUrl"] = server.BaseUrl,
            ["packages.manifestPublicKey"] = world.PublicKey,
            ["packages.bundleStreamKey"] = "90",
        });
        ResourcePackageManager.CacheRootDirectory = world.CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = world.BuiltinRoot;
        GameLanguageIP.SetVersionFileRoot(server.BaseUrl);
        // The boot's questions to the host class get fixed answers, so each iteration takes the
        // same branches.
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
