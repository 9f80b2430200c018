using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Services;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// A package from the local content server, 10 files at a time, onto the real disk: the package downloader,
/// driven at 60 frames per second as the host drives it, against plain parallel HttpClient GETs that write, hash
/// (size, CRC-32, SHA-256) and rename the same files. The downloader's figure runs from the frame that begins the
/// download to the frame that sees it done, so it holds up to one frame that plain transfers do not wait for.
/// Three packages: 10,000 small files (hundreds per frame, where any wait for a frame between files would show most),
/// the 128 KiB files of a usual package, and a few large files that are written to disk as they arrive and can resume.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40)]
public class DownloadBenchmarks
{
    private const int Concurrency = 10;

    private PackageWorld world = null!;
    private ContentServerHost server = null!;
    private HttpClient plainClient = null!;
    private ResourcePackage package = null!;
    private string[] fileNames = [];
    private Dictionary<string, Tovra.Packages.Manifests.ManifestBundle> manifest = [];

    /// <summary>The package: file count x file size.</summary>
    [Params("10000x4KiB", "500x128KiB", "24x4MiB")]
    public string Package { get; set; } = "500x128KiB";

    private int FileCount => int.Parse(Package.AsSpan(0, Package.IndexOf('x', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);

    private int FileSize => Package[(Package.IndexOf('x', StringComparison.Ordinal) + 1)..] switch
    {
        "4KiB" => 4 * 1024,
        "128KiB" => 128 * 1024,
        "4MiB" => 4 * 1024 * 1024,
        var other => throw new InvalidOperationException("Unknown file size " + other),
    };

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
        manifest = build.Manifest.Bundles.ToDictionary(b => b.FileName);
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
        var temp = world.Dir.Combine("plain-temp");
        var files = Path.Combine(world.CacheRoot, "DefaultPackage", "files");
        Directory.CreateDirectory(temp);
        using var gate = new SemaphoreSlim(Concurrency);
        var tasks = fileNames.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                var url = server.BaseUrl + AuthKey.Sign("/" + PackageWorld.ResourcePath + "/" + name, TestServer.Secret, DateTimeOffset.UtcNow);
                using var response = await plainClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                var partial = Path.Combine(temp, name + ".part");
                using var hasher = new FileHasher();
                var buffer = new byte[64 * 1024];
                using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    int read;
                    while ((read = await body.ReadAsync(buffer)) > 0)
                    {
                        file.Write(buffer, 0, read);
                        hasher.Append(buffer.AsSpan(0, read));
                    }
                }
                if (hasher.Check(manifest[name]) != FileCheck.Valid)
                {
                    throw new InvalidOperationException("Bad file " + name);
                }
                File.Move(partial, Path.Combine(files, name), overwrite: true);
                return hasher.Length;
            }
            finally
            {
                gate.Release();
            }
        });
        return (await Task.WhenAll(tasks)).Sum();
    }

    /// <summary>
    /// The same plain transfers watched by a main thread at 60 frames per second, which sees them done at its next frame:
    /// the share of the frame alone, for reading the downloader's figure beside it.
    /// </summary>
    [Benchmark]
    public long PlainHttpClientSeenByFrames()
    {
        var pacer = new FramePacer();
        var transfers = Task.Run(PlainHttpClient);
        pacer.RunUntil(() => transfers.IsCompleted);
        return transfers.GetAwaiter().GetResult();
    }

    [Benchmark]
    public long PackageDownloader()
    {
        // The download is made and begun inside a frame, as the boot's coroutine does, so that frame's time counts.
        var pacer = new FramePacer();
        var downloader = package.CreateResourceDownloader(Concurrency, 3, 60);
        if (downloader.TotalDownloadCount != FileCount)
        {
            throw new InvalidOperationException("Expected " + FileCount + " missing files, got " + downloader.TotalDownloadCount);
        }
        downloader.BeginDownload();
        pacer.RunUntilDone(downloader);
        if (downloader.Status != OperationStatus.Succeed)
        {
            throw new InvalidOperationException(downloader.Error);
        }
        return downloader.CurrentDownloadBytes;
    }

    /// <summary>The same download with frames back to back, as an uncapped headless host runs it.</summary>
    [Benchmark]
    public long PackageDownloaderUncapped()
    {
        var downloader = package.CreateResourceDownloader(Concurrency, 3, 60);
        downloader.BeginDownload();
        Run(downloader);
        return downloader.Status == OperationStatus.Succeed ? downloader.CurrentDownloadBytes : throw new InvalidOperationException(downloader.Error);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plainClient.Dispose();
        EngineState.Reset();
        world.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Frames at 60 per second as the headless host paces them: each frame starts 1/60 s after the previous one started
    /// (the frame's own work included, a late frame not made up for), unless the engine asks for a frame early (work it
    /// waits on ended), which then runs at once; the run ends with the frame in which the main thread sees the
    /// operation done.
    /// </summary>
    private sealed class FramePacer
    {
        private static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private TimeSpan frameStart;

        public void RunUntilDone(AsyncOperation operation) => RunUntil(() => operation.isDone);

        public void RunUntil(Func<bool> done)
        {
            var requested = EngineLoop.Current.FrameRequested;
            // A request left over from the run before is not this run's.
            requested.WaitOne(0);
            while (true)
            {
                EngineLoop.Current.RunFrame();
                if (done())
                {
                    return;
                }
                // Waits whole milliseconds (or until a frame is asked for), then spins to the exact start, so frames
                // come neither early nor late.
                var next = frameStart + FrameTime;
                var early = false;
                while (!early && next - clock.Elapsed is { TotalMilliseconds: > 1.5 } left)
                {
                    early = requested.WaitOne((int)left.TotalMilliseconds - 1);
                }
                while (!early && clock.Elapsed < next)
                {
                    early = requested.WaitOne(0);
                    Thread.SpinWait(20);
                }
                frameStart = clock.Elapsed;
            }
        }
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
