using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// 500 files of 128 KiB from the local content server, 10 at a time: the package downloader (write, flush,
/// size + CRC-32 + SHA-256 check, rename) against plain parallel HttpClient GETs of the same files.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 20)]
public class DownloadBenchmarks
{
    private const int FileCount = 500;
    private const int FileSize = 128 * 1024;
    private const int Concurrency = 10;

    private PackageWorld world = null!;
    private ContentServerHost server = null!;
    private HttpClient plainClient = null!;
    private ResourcePackage package = null!;
    private string[] fileNames = [];

    [GlobalSetup]
    public void Setup()
    {
        world = PackageWorld.Create();
        var random = new Random(3);
        var folders = new Dictionary<string, Dictionary<string, byte[]>>();
        for (var i = 0; i < FileCount - 1; i++)
        {
            var data = new byte[FileSize - 200];
            random.NextBytes(data);
            folders["f" + i] = new() { ["d.bytes"] = data };
        }
        var logic = world.Dir.Combine("logic.dll");
        File.WriteAllBytes(logic, new byte[FileSize - 200]);
        var build = world.Publish("v1", folders, logic, []);
        fileNames = [.. build.Manifest.Bundles.Select(b => b.FileName)];
        server = world.StartServerAsync().GetAwaiter().GetResult();
        plainClient = new HttpClient(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };

        EngineState.Reset();
        EngineLoop.Start(manualClock: false);
        Log.SetSinks();
        ResourcePackageManager.CacheRootDirectory = world.CacheRoot;
        ResourcePackageManager.BuiltinRootDirectory = world.BuiltinRoot;
        ResourcePackageManager.Initialize();
        package = ResourcePackageManager.CreatePackage("DefaultPackage");
        var remote = new SignedRemote(server.BaseUrl, server.BaseUrl, PackageWorld.ResourcePath);
        Run(package.InitializeAsync(new HostPlayModeParameters { ManifestPublicKey = world.PublicKey, RemoteServices = remote }));
        Run(package.UpdatePackageManifestAsync("v1", autoSaveVersion: true));
    }

    [IterationSetup]
    public void ClearCache()
    {
        var files = Path.Combine(world.CacheRoot, "DefaultPackage", "files");
        if (Directory.Exists(files))
        {
            Directory.Delete(files, recursive: true);
        }
        Directory.CreateDirectory(files);
    }

    [Benchmark(Baseline = true)]
    public async Task<long> PlainHttpClient()
    {
        using var gate = new SemaphoreSlim(Concurrency);
        var tasks = fileNames.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                var url = server.BaseUrl + AuthKey.Sign("/" + PackageWorld.ResourcePath + "/" + name, TestServer.Secret, DateTimeOffset.UtcNow);
                var bytes = await plainClient.GetByteArrayAsync(url);
                return (long)bytes.Length;
            }
            finally
            {
                gate.Release();
            }
        });
        return (await Task.WhenAll(tasks)).Sum();
    }

    [Benchmark]
    public long PackageDownloader()
    {
        var downloader = package.CreateResourceDownloader(Concurrency, 3, 60);
        if (downloader.TotalDownloadCount != FileCount)
        {
            throw new InvalidOperationException("Expected " + FileCount + " missing files, got " + downloader.TotalDownloadCount);
        }
        downloader.BeginDownload();
        Run(downloader);
        if (downloader.Status != OperationStatus.Succeed)
        {
            throw new InvalidOperationException(downloader.Error);
        }
        return downloader.CurrentDownloadBytes;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plainClient.Dispose();
        EngineState.Reset();
        world.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Runs frames back to back, as an uncapped headless host does, until the operation is done.</summary>
    private static void Run(AsyncOperation operation)
    {
        while (!operation.isDone)
        {
            EngineLoop.Current.RunFrame();
        }
        EngineLoop.Current.RunFrame();
    }
}
