using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Services;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// 500 files of 128 KiB from the local content server, 10 at a time, onto the real disk: the package downloader,
/// driven at 60 frames per second as the host drives it, against plain parallel HttpClient GETs that write, hash
/// (size, CRC-32, SHA-256) and rename the same files.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40)]
public class DownloadBenchmarks
{
    private const int FileCount = 500;
    private const int FileSize = 128 * 1024;
    private const int Concurrency = 10;
    private const string ResourcePath = "TEST/Android/TOVRA/V1.0.0";

    private string root = "";
    private string secret = "";
    private ContentServerHost server = null!;
    private HttpClient plainClient = null!;
    private ResourcePackage package = null!;
    private string[] fileNames = [];
    private Dictionary<string, Tovra.Packages.Manifests.ManifestBundle> manifest = [];

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        var random = new Random(3);
        for (var i = 0; i < FileCount - 1; i++)
        {
            Directory.CreateDirectory(Path.Combine(assets, "f" + i));
            var data = new byte[FileSize - 200];
            random.NextBytes(data);
            File.WriteAllBytes(Path.Combine(assets, "f" + i, "d.bytes"), data);
        }
        var logic = Path.Combine(root, "logic.dll");
        File.WriteAllBytes(logic, new byte[FileSize - 200]);
        var keyPath = Path.Combine(root, "keys", "k.pem");
        var publicKey = KeyGenerator.Generate(keyPath, null);
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = logic,
            OutputDirectory = Path.Combine(root, "build"),
            PrivateKeyPath = keyPath,
            PackageVersion = "v1",
        });
        fileNames = [.. build.Manifest.Bundles.Select(b => b.FileName)];
        manifest = build.Manifest.Bundles.ToDictionary(b => b.FileName);
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build.OutputDirectory, ContentRoot = Path.Combine(root, "content"), Tree = "TEST", AppVersion = "1.0.0" });

        // A per-run secret: the benchmark signs its own requests.
        secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        server = ContentServerHost.StartAsync(new ContentServerOptions { RootDirectory = Path.Combine(root, "content"), AuthSecret = secret })
            .GetAwaiter().GetResult();
        plainClient = new HttpClient(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };

        Tovra.Engine.Engine.Reset();
        EngineLoop.Start(manualClock: false);
        Log.SetSinks();
        ResourcePackageManager.CacheRootDirectory = Path.Combine(root, "cache");
        ResourcePackageManager.BuiltinRootDirectory = Path.Combine(root, "builtin");
        ResourcePackageManager.Initialize();
        package = ResourcePackageManager.CreatePackage("DefaultPackage");
        var remote = new Remote(server.BaseUrl, secret);
        Run(package.InitializeAsync(new HostPlayModeParameters { ManifestPublicKey = publicKey, RemoteServices = remote }));
        Run(package.UpdatePackageManifestAsync("v1", autoSaveVersion: true));
    }

    [IterationSetup]
    public void ClearCache()
    {
        var files = Path.Combine(root, "cache", "DefaultPackage", "files");
        if (Directory.Exists(files))
        {
            Directory.Delete(files, recursive: true);
        }
        Directory.CreateDirectory(files);
    }

    [Benchmark(Baseline = true)]
    public async Task<long> PlainHttpClient()
    {
        var temp = Path.Combine(root, "plain-temp");
        var files = Path.Combine(root, "cache", "DefaultPackage", "files");
        Directory.CreateDirectory(temp);
        using var gate = new SemaphoreSlim(Concurrency);
        var tasks = fileNames.Select(async name =>
        {
            await gate.WaitAsync();
            try
            {
                var url = server.BaseUrl + AuthKey.Sign("/" + ResourcePath + "/" + name, secret, DateTimeOffset.UtcNow);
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

    [Benchmark]
    public long PackageDownloader()
    {
        var downloader = package.CreateResourceDownloader(Concurrency, 3, 60);
        if (downloader.TotalDownloadCount != FileCount)
        {
            throw new InvalidOperationException("Expected " + FileCount + " missing files, got " + downloader.TotalDownloadCount);
        }
        downloader.BeginDownload();
        RunAtFrameRate(downloader);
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
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        plainClient.Dispose();
        Tovra.Engine.Engine.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Runs frames at 60 per second, as the window host does (vsync), until the operation is done.</summary>
    private static void RunAtFrameRate(AsyncOperation operation)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0L;
        while (!operation.isDone)
        {
            EngineLoop.Current.RunFrame();
            frames++;
            while (clock.Elapsed.TotalSeconds < frames / 60.0)
            {
                Thread.Sleep(1);
            }
        }
        EngineLoop.Current.RunFrame();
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

    private sealed class Remote(string baseUrl, string secret) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => baseUrl + AuthKey.Sign("/" + ResourcePath + "/" + fileName, secret, DateTimeOffset.UtcNow);

        public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
    }
}
