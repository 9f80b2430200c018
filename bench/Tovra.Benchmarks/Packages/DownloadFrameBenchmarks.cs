/*
 * Times one engine frame with and without an open download, against a content server in the same
 * process. Both set-ups go through one path that builds a small package, publishes it, starts the
 * server and brings the package up from it; they differ only in whether a download is then begun.
 * The server holds requests for bundle files until a shared completion source is set, so transfers
 * stay open while frames are measured. Cleanup sets that source before it stops the server.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Operations;
using Tovra.Packages.Services;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// One engine frame while a download of 10 files at a time waits on a server that holds every answer back (the time
/// the player spends watching the bar), against a frame with no download at all.
/// </summary>
[MemoryDiagnoser]
public class DownloadFrameBenchmarks
{
    /// <summary>
    /// Has to agree with the tree and app version given to the publisher in Setup, "TEST" and
    /// "1.0.0".
    /// </summary>
    private const string ResourcePath = "TEST/Android/TOVRA/V1.0.0";
    /// <summary>
    /// Held requests resume on other threads, not inside the TrySetResult call in Cleanup.
    /// </summary>
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string root = "";
    private ContentServerHost server = null!;
    /// <summary>
    /// Stays null in the run without a download.
    /// </summary>
    private ResourceDownloaderOperation? downloader;

    /// <summary>The same engine and package, without a download.</summary>
    [GlobalSetup(Target = nameof(FrameWithoutDownload))]
    public void SetupWithoutDownload() => Setup(beginDownload: false);

    [GlobalSetup(Target = nameof(FrameWhileTenTransfersWait))]
    public void SetupWithDownload() => Setup(beginDownload: true);

    private void Setup(bool beginDownload)
    {
        root = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(root, "assets");
        for (var i = 0; i < 40; i++)
        {
            Directory.CreateDirectory(Path.Combine(assets, "f" + i));
            // Lengths run from 1000 to 1039 bytes, so no two of these zero-filled files have the
            // same content.
            File.WriteAllBytes(Path.Combine(assets, "f" + i, "d.bytes"), new byte[1000 + i]);
        }
        var logic = Path.Combine(root, "logic.dll");
        File.WriteAllBytes(logic, new byte[1000]);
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
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build.OutputDirectory, ContentRoot = Path.Combine(root, "content"), Tree = "TEST", AppVersion = "1.0.0" });
        var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        server = ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = Path.Combine(root, "content"),
            AuthSecret = secret,
            ConfigurePipeline = app => app.Use(async (context, next) =>
            {
                // Other paths pass straight through, so the requests made while the package
                // initialises and updates its manifest are not held.
                if (context.Request.Path.Value!.EndsWith(".bundle", StringComparison.Ordinal))
                {
                    // The wait also ends when the client drops the connection, as a cancelled
                    // transfer may.
                    await release.Task.WaitAsync(context.RequestAborted);
                }
                await next(context);
            }),
        }).GetAwaiter().GetResult();

        EngineState.Reset();
        EngineLoop.Start(manualClock: false);
        Log.SetSinks();
        // The cache lies in this run's new folder, so no bundle from an earlier run can stand in
        // for a download.
        ResourcePackageManager.CacheRootDirectory = Path.Combine(root, "cache");
        ResourcePackageManager.BuiltinRootDirectory = Path.Combine(root, "builtin");
        ResourcePackageManager.Initialize();
        var package = ResourcePackageManager.CreatePackage("DefaultPackage");
        Run(package.InitializeAsync(new HostPlayModeParameters { ManifestPublicKey = publicKey, RemoteServices = new Remote(server.BaseUrl, secret) }));
        Run(package.UpdatePackageManifestAsync("v1", autoSaveVersion: true));
        if (!beginDownload)
        {
            return;
        }
        // A time-out longer than any run, so every transfer stays in flight.
        downloader = package.CreateResourceDownloader(10, 0, 100_000);
        downloader.BeginDownload();
        // Gets the start of the transfers out of the way, so the measured frames see only the
        // waiting.
        for (var i = 0; i < 200; i++)
        {
            EngineLoop.Current.RunFrame();
        }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutDownload() => EngineLoop.Current.RunFrame();

    [Benchmark]
    public void FrameWhileTenTransfersWait()
    {
        EngineLoop.Current.RunFrame();
        // An ended download, failed or complete, would leave a cheaper frame to measure, so the
        // run stops instead.
        if (downloader!.isDone)
        {
            throw new InvalidOperationException("The download ended: " + downloader.Error);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        downloader?.CancelDownload();
        release.TrySetResult();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        EngineState.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Frames are run on the calling thread until the operation reports its end, with one more
    /// after it.
    /// </summary>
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
        /// <summary>
        /// The path is signed with the current time on each call, and the base URL is put in front
        /// afterwards: "a.bundle" is signed as "/TEST/Android/TOVRA/V1.0.0/a.bundle".
        /// </summary>
        public string GetRemoteMainURL(string fileName) => baseUrl + AuthKey.Sign("/" + ResourcePath + "/" + fileName, secret, DateTimeOffset.UtcNow);

        /// <summary>
        /// Leads to the same server, so a bundle asked for here is held too.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
    }
}
