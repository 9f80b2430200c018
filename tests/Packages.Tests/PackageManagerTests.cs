/*
 * Exercises the static ResourcePackageManager and its packages through creation, initialisation,
 * version and manifest requests, downloads and asset loads, in host, web, offline and
 * editor-simulation play. Operations advance as TestEngine pumps frames, so a test starts one,
 * pumps until isDone and then reads its status. ShipBuiltin and InitWithBuiltinAsync place files
 * in the application folder before initialisation looks for them. Manager state is shared by the
 * whole process, so the class runs in the Engine collection and disposes its engine after use.
 */
using Tovra.Engine;
using Tovra.Packages.Manifests;
using Tovra.Packages.Services;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>Manager and package lifecycle, built-in files and the play modes without a server.</summary>
[Collection("Engine")]
public sealed class PackageManagerTests
{
    /// <summary>
    /// Answers by file name alone and ignores the package and the CRC, so it also claims a damaged
    /// file as present. Without names it answers false to everything.
    /// </summary>
    private sealed class ListQuery(params string[] names) : IBuildinQueryServices, IWebQueryServices
    {
        public bool Query(string packageName, string fileName, string fileCRC) => names.Contains(fileName);
    }

    /// <summary>
    /// Copies from the last build, so the world must have published first. The version file and the
    /// manifest go along in addition to the named bundles. File.Copy does not overwrite, so
    /// shipping the same world twice throws.
    /// </summary>
    private static void ShipBuiltin(PackageWorld world, params string[] fileNames)
    {
        var builtin = Path.Combine(world.BuiltinRoot, "DefaultPackage");
        Directory.CreateDirectory(builtin);
        var build = world.LastBuild!.OutputDirectory;
        foreach (var name in fileNames.Concat(["DefaultPackage.version", world.LastBuild.ManifestFileName]))
        {
            File.Copy(Path.Combine(build, name), Path.Combine(builtin, name));
        }
    }

    /// <summary>Ships <paramref name="shipped"/> in the application (optionally damaged) and initialises host play with a query that names it.</summary>
    private static async Task<ResourcePackage> InitWithBuiltinAsync(PackageWorld world, TestEngine engine, string shipped, bool damage = false)
    {
        ShipBuiltin(world, shipped);
        if (damage)
        {
            var path = Path.Combine(world.BuiltinRoot, "DefaultPackage", shipped);
            var bytes = await File.ReadAllBytesAsync(path);
            // Changes one bit of the shipped copy, while the server's file stays intact. The size
            // does not change, so a size check would miss it. The bundle must be longer than 100
            // bytes.
            bytes[100] ^= 1;
            await File.WriteAllBytesAsync(path, bytes);
        }
        await world.StartServerAsync();
        var parameters = world.HostParameters();
        parameters.BuildinQueryServices = new ListQuery(shipped);
        return await world.InitPackageAsync(engine, parameters);
    }

    [Fact]
    public void A_second_initialisation_leaves_the_manager_unchanged_and_names_are_unique()
    {
        using var engine = TestEngine.Start();
        var logger = new RecordingLogger();
        ResourcePackageManager.Initialize(logger);
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        ResourcePackageManager.SetDefaultPackage(package);
        // This second call must keep the existing package and the default; the assertions below
        // would fail if it started afresh.
        ResourcePackageManager.Initialize();
        Assert.Same(package, ResourcePackageManager.DefaultPackage);
        Assert.Same(package, ResourcePackageManager.GetPackage("DefaultPackage"));
        Assert.Throws<InvalidOperationException>(() => ResourcePackageManager.CreatePackage("DefaultPackage"));
        Assert.Throws<ArgumentException>(() => ResourcePackageManager.CreatePackage("../evil"));
        Assert.Null(ResourcePackageManager.TryGetPackage("Other"));

        // The package was created but not initialised. The operation is read without pumping a
        // frame, so it must come back already failed.
        var version = package.RequestPackageVersionAsync();
        Assert.Equal(OperationStatus.Failed, version.Status);
        Assert.Contains("not initialised", version.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Built_in_files_are_not_downloaded_and_load_from_the_application_folder()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 2, size: 1000);
        using var engine = TestEngine.Start();
        var package = await InitWithBuiltinAsync(world, engine, world.Bundle("hotupdate").FileName);
        // No cache yet: the built-in manifest is the one in use.
        Assert.Equal("v1", package.GetPackageVersion());
        var downloader = package.CreateResourceDownloader(10, 0);
        // Two published bundles plus the game logic make three; the logic is shipped with the
        // application, which leaves two to download.
        Assert.Equal(2, downloader.TotalDownloadCount);

        var handle = package.LoadAssetAsync<TextAsset>(PackageWorld.LogicLocation);
        await engine.PumpUntil(() => handle.isDone);
        Assert.True(handle.Status == OperationStatus.Succeed, handle.Error);
        Assert.Equal(world.LogicBytes, handle.GetAssetObject<TextAsset>()!.bytes);

        // This bundle is in the manifest but was not downloaded. Loading must fail and not fetch
        // it on demand.
        var missing = package.LoadAssetAsync<TextAsset>("Assets/b0/data0.bytes");
        await engine.PumpUntil(() => missing.isDone);
        Assert.Equal(OperationStatus.Failed, missing.Status);
        Assert.Contains("not on the device", missing.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_damaged_built_in_file_does_not_count_as_present()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 1000);
        var shipped = world.Bundle("b0").FileName;
        using var engine = TestEngine.Start();
        var package = await InitWithBuiltinAsync(world, engine, shipped, damage: true);
        // Both b0 and the game logic are still to be downloaded. The query claims b0 is built in,
        // so a count of 1 would mean its damage went unnoticed.
        Assert.Equal(2, package.CreateResourceDownloader(10, 0).TotalDownloadCount);
    }

    [Fact]
    public async Task Web_play_without_its_cache_downloads_into_a_folder_that_the_reset_removes()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 1000);
        await world.StartServerAsync();
        string sessionFiles;
        using (var engine = TestEngine.Start())
        {
            // Set before the package is initialised, since that is when the place for its files is
            // chosen.
            ResourcePackageManager.WebCacheEnabled = false;
            var host = world.HostParameters();
            var parameters = new WebPlayModeParameters
            {
                ManifestPublicKey = world.PublicKey,
                RemoteServices = host.RemoteServices,
                DecryptionServices = host.DecryptionServices,
                WebQueryServices = new ListQuery(),
            };
            var package = await world.InitPackageAsync(engine, parameters);
            Assert.Equal(PackagePlayMode.Web, package.PlayMode);
            Assert.True((await PackageWorld.UpdateManifestAsync(engine, package)).Status == OperationStatus.Succeed);
            var downloader = await PackageWorld.DownloadAsync(engine, package);
            Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
            Assert.Empty(world.CacheFiles());
            // The parent of the package's folder is noted while the engine is alive, because
            // disposing the engine must remove that whole folder and the test looks for it
            // afterwards.
            sessionFiles = Path.GetDirectoryName(package.Cache!.PackageDirectory)!;
            Assert.True(Directory.Exists(sessionFiles));
        }
        Assert.False(Directory.Exists(sessionFiles));
    }

    [Fact]
    public async Task Offline_play_uses_built_in_files_and_cannot_open_encrypted_bundles_without_a_service()
    {
        await using var world = PackageWorld.Create();
        world.Publish("v1", new() { ["ui"] = new() { ["t.txt"] = "plain"u8.ToArray() } }, encrypted: "hotupdate");
        ShipBuiltin(world, world.Bundle("ui").FileName, world.Bundle("hotupdate").FileName);
        using var engine = TestEngine.Start();
        // The server is not started and no decryption service is given, so the version, the
        // manifest and the bundles must come from the shipped files. The plain bundle loads and
        // the encrypted one fails.
        var package = await world.InitPackageAsync(engine, new OfflinePlayModeParameters { ManifestPublicKey = world.PublicKey });
        var version = package.RequestPackageVersionAsync();
        await engine.PumpUntil(() => version.isDone);
        Assert.Equal("v1", version.PackageVersion);
        Assert.Equal(0, package.CreateResourceDownloader(10, 0).TotalDownloadCount);

        var text = package.LoadAssetSync<TextAsset>("Assets/ui/t.txt");
        Assert.Equal("plain", text.GetAssetObject<TextAsset>()!.text);
        var logic = package.LoadAssetAsync<TextAsset>(PackageWorld.LogicLocation);
        await engine.PumpUntil(() => logic.isDone);
        Assert.Equal(OperationStatus.Failed, logic.Status);
        Assert.Contains("no decryption service", logic.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Initialisation_without_a_key_fails_and_can_be_run_again_on_the_same_package()
    {
        await using var world = PackageWorld.Create();
        using var engine = TestEngine.Start();
        ResourcePackageManager.CacheRootDirectory = world.CacheRoot;
        ResourcePackageManager.Initialize();
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        var parameters = new HostPlayModeParameters { RemoteServices = new SignedRemote("http://127.0.0.1:1", "http://127.0.0.1:1", "x") };
        var first = package.InitializeAsync(parameters);
        var completions = 0;
        // The handler is added after InitializeAsync has returned, and it must still run exactly
        // once although the missing key makes the operation fail.
        first.completed += _ => completions++;
        await engine.PumpUntil(() => first.isDone);
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.Contains("public key", first.Error, StringComparison.Ordinal);
        Assert.Equal(1, completions);

        // The same package and the same parameters object are used again with the key filled in,
        // so the failed attempt must not leave the package locked. No server runs here, so
        // initialisation has to succeed without one.
        parameters.ManifestPublicKey = world.PublicKey;
        var second = package.InitializeAsync(parameters);
        await engine.PumpUntil(() => second.isDone);
        Assert.Equal(OperationStatus.Succeed, second.Status);
        Assert.Equal(OperationStatus.Succeed, package.InitializeStatus);
    }

    [Fact]
    public async Task Editor_simulation_reads_loose_files_and_needs_no_server()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Combine("Assets", "Src"));
        File.WriteAllBytes(dir.Combine("Assets", "Src", "a.bytes"), [4, 5]);
        using var engine = TestEngine.Start();
        ResourcePackageManager.Initialize();
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulationRoot = dir.Path });
        await engine.PumpUntil(() => init.isDone);
        var version = package.RequestPackageVersionAsync();
        await engine.PumpUntil(() => version.isDone);
        var update = package.UpdatePackageManifestAsync(version.PackageVersion, false);
        await engine.PumpUntil(() => update.isDone);
        Assert.Equal(OperationStatus.Succeed, update.Status);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        var handle = package.LoadAssetAsync<TextAsset>("Assets/Src/a.bytes");
        await engine.PumpUntil(() => handle.isDone);
        Assert.Equal(new byte[] { 4, 5 }, handle.GetAssetObject<TextAsset>()!.bytes);
        // A location is a path below the simulation root, so one that climbs out of it must fail
        // and not read the file.
        var escape = package.LoadAssetAsync<TextAsset>("../../etc/passwd");
        await engine.PumpUntil(() => escape.isDone);
        Assert.Equal(OperationStatus.Failed, escape.Status);
    }

    [Fact]
    public async Task Awaiting_an_operation_resumes_inside_a_frame_on_the_loop_context()
    {
        using var engine = TestEngine.Start();
        ResourcePackageManager.Initialize();
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        SynchronizationContext? resumedOn = null;
        async Task Run()
        {
            // The outcome of initialising with null does not matter here, but awaiting it must not
            // throw: resumedOn would stay null and the last assertion would fail.
            await package.InitializeAsync(null).Task;
            resumedOn = SynchronizationContext.Current;
        }
        // Run executes up to its first await on this thread, and that await captures the current
        // context, so the loop's context must be set before the call. It is cleared afterwards so
        // that the test's own await below does not depend on the loop it is pumping.
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Current.Context);
        var task = Run();
        SynchronizationContext.SetSynchronizationContext(null);
        await engine.PumpUntil(() => task.IsCompleted);
        Assert.Same(EngineLoop.Current.Context, resumedOn);
    }

    /// <summary>
    /// Puts the three log levels into one list in the order of the calls, without marking which
    /// level a line had.
    /// </summary>
    private sealed class RecordingLogger : IPackageLogger
    {
        public List<string> Lines { get; } = [];

        public void Log(string message) => Lines.Add(message);

        public void Warning(string message) => Lines.Add(message);

        public void Error(string message) => Lines.Add(message);
    }
}
