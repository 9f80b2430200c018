using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.Engine;

namespace Tovra.Packages.Tests;

/// <summary>
/// How the downloader's slots go from one file to the next against the real content server: without waiting for a
/// frame, never more than the limit at once, and nothing further once the download is cancelled or a file has failed.
/// </summary>
[Collection("Engine")]
public sealed class DownloadChainTests
{
    /// <summary>Real time allowed for loopback transfers that need no frame; far more than they take.</summary>
    private static readonly TimeSpan TransferAllowance = TimeSpan.FromSeconds(20);

    /// <summary>Counts the package's file requests at the server, and how many are open at once until their answer starts.</summary>
    private sealed class RequestCounter(IEnumerable<string> fileNames, int expected)
    {
        private readonly HashSet<string> names = [.. fileNames];
        private readonly TaskCompletionSource allSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int seen;
        private int open;
        private int mostOpen;

        public int Seen => Volatile.Read(ref seen);

        public int MostOpen => Volatile.Read(ref mostOpen);

        /// <summary>Completes once <c>expected</c> file requests have arrived.</summary>
        public Task AllSeen => allSeen.Task;

        /// <summary>Runs before each answer; a non-null result replaces the file with that status.</summary>
        public Func<int, HttpContext, Task<int?>> Hold { get; init; } = (_, _) => Task.FromResult<int?>(null);

        public async Task Serve(HttpContext context, RequestDelegate next)
        {
            if (!names.Contains(Path.GetFileName(context.Request.Path.Value!)))
            {
                await next(context);
                return;
            }
            var number = Interlocked.Increment(ref seen);
            var now = Interlocked.Increment(ref open);
            InterlockedMax(ref mostOpen, now);
            // A slot can send its next request only after this answer's body, which comes after its headers.
            var closed = 0;
            context.Response.OnStarting(() =>
            {
                if (Interlocked.Exchange(ref closed, 1) == 0)
                {
                    Interlocked.Decrement(ref open);
                }
                return Task.CompletedTask;
            });
            if (number == expected)
            {
                allSeen.TrySetResult();
            }
            try
            {
                if (await Hold(number, context) is int status)
                {
                    context.Response.StatusCode = status;
                    return;
                }
            }
            finally
            {
                if (context.RequestAborted.IsCancellationRequested && Interlocked.Exchange(ref closed, 1) == 0)
                {
                    Interlocked.Decrement(ref open);
                }
            }
            await next(context);
        }

        private static void InterlockedMax(ref int target, int value)
        {
            var current = Volatile.Read(ref target);
            while (value > current && Interlocked.CompareExchange(ref target, value, current) is var seenNow && seenNow != current)
            {
                current = seenNow;
            }
        }
    }

    private static async Task<(PackageWorld World, TestEngine Engine, ResourcePackage Package, RequestCounter Counter, string[] Names)> Open(
        int files, int size, Func<int, HttpContext, Task<int?>>? hold = null)
    {
        var world = PackageWorld.Create();
        world.PublishFiles("v1", count: files, size: size);
        string[] names = [.. world.LastBuild!.Manifest.Bundles.Select(b => b.FileName)];
        var counter = new RequestCounter(names, names.Length) { Hold = hold ?? ((_, _) => Task.FromResult<int?>(null)) };
        await world.StartServerAsync(app => app.Use(counter.Serve));
        var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        var update = await PackageWorld.UpdateManifestAsync(engine, package);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        return (world, engine, package, counter, names);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task Files_follow_one_another_without_a_frame_and_never_more_than_the_limit_at_once(int limit)
    {
        // Each answer waits a little at the server, so that a downloader that started too many would be seen doing so.
        var (world, engine, package, counter, names) = await Open(files: 40, size: 3000, hold: async (_, context) =>
        {
            await Task.Delay(3, context.RequestAborted);
            return null;
        });
        await using var _ = world;
        using var __ = engine;
        var stepping = false;
        var offFrame = new List<string>();
        var started = new List<string>();
        var done = new List<int>();
        var downloader = package.CreateResourceDownloader(limit, 0, 60);
        downloader.FileStarted = (name, _) => (stepping ? started : offFrame).Add(name);
        downloader.ProgressChanged = (_, count, _, _) =>
        {
            if (!stepping)
            {
                offFrame.Add("progress " + count);
            }
            done.Add(count);
        };
        downloader.BeginDownload();

        // No frame runs until every file has been asked for: each slot takes its next file by itself.
        await counter.AllSeen.WaitAsync(TransferAllowance);
        Assert.Equal(names.Length, counter.Seen);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!downloader.isDone && watch.Elapsed < TransferAllowance)
        {
            stepping = true;
            engine.Step();
            stepping = false;
            await Task.Delay(1);
        }
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        Assert.Equal(limit, counter.MostOpen);
        // Every event still comes inside a frame, each file started once, the counts in order up to the whole package.
        Assert.Empty(offFrame);
        Assert.Equal(names.Order(StringComparer.Ordinal), started.Order(StringComparer.Ordinal));
        Assert.Equal(done.Order(), done);
        Assert.Equal(names.Length, done[^1]);
        Assert.Equal((names.Length, downloader.TotalDownloadBytes), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
    }

    [Fact]
    public async Task A_cancelled_download_starts_no_further_file_and_keeps_the_finished_ones()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first answer comes at once; the next two stay open until the test lets them go.
        var (world, engine, package, counter, names) = await Open(files: 20, size: 3000, hold: async (number, context) =>
        {
            if (number > 1)
            {
                await release.Task.WaitAsync(context.RequestAborted);
            }
            return null;
        });
        await using var _ = world;
        using var __ = engine;
        var downloader = package.CreateResourceDownloader(2, 3, 60);
        downloader.RetryPolicy = new Tovra.Packages.Downloading.RetryPolicy(0, 0);
        bool? finished = null;
        downloader.Finished = ok => finished = ok;
        downloader.BeginDownload();
        await engine.PumpUntil(() => counter.Seen == 3 && downloader.CurrentDownloadCount == 1);

        downloader.CancelDownload();
        release.TrySetResult();
        await engine.PumpUntil(() => downloader.isDone);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal("Cancelled", downloader.Error);
        Assert.False(finished);
        Assert.Equal(3, counter.Seen);
        Assert.Equal(1, downloader.CurrentDownloadCount);
        Assert.Equal(names.Length - 1, package.CreateResourceDownloader(1, 0).TotalDownloadCount);
    }

    [Fact]
    public async Task A_file_that_fails_for_good_stops_the_queue_and_is_reported_by_name()
    {
        var (world, engine, package, counter, names) = await Open(files: 10, size: 3000, hold: (number, _) =>
            Task.FromResult<int?>(number == 3 ? StatusCodes.Status404NotFound : null));
        await using var _ = world;
        using var __ = engine;
        var failures = new List<(string Name, string Error)>();
        var downloader = package.CreateResourceDownloader(1, 0, 60);
        downloader.FileFailed = (name, error) => failures.Add((name, error));
        downloader.BeginDownload();
        await engine.PumpUntil(() => downloader.isDone);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var failure = Assert.Single(failures);
        Assert.Equal(failure.Name + ": HTTP 404 Not Found", downloader.Error);
        Assert.Contains(failure.Name, names);
        Assert.Equal((3, 2), (counter.Seen, downloader.CurrentDownloadCount));
        Assert.True(engine.LogSink.Contains(failure.Name, LogType.Error));
    }
}
