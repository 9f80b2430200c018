/*
 * Drives package downloads against a loopback server and disturbs them at chosen points: a body
 * cut part-way, an endless slow answer, a disk that is too small, litter from an earlier run.
 * Middleware given to StartServerAsync runs in front of the real server, where it records or
 * alters the requests for one bundle and passes the rest on. PumpUntil runs the engine until a
 * condition holds, so the test decides how far a transfer gets. The "Engine" collection keeps
 * these classes from running in parallel with each other.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.Engine;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests.Delivery;

/// <summary>Faults of the client's delivery against the real content server on loopback: ended processes, drips, full disks.</summary>
[Collection("Engine")]
public sealed class DeliveryFaultTests
{
    /// <summary>
    /// Holds the ".part" file of a transfer and, for one that can be resumed, an ".etag" file
    /// beside it.
    /// </summary>
    private static string TempFolder(PackageWorld world) => Path.Combine(world.CacheRoot, "DefaultPackage", "temp");

    // A plain copy, as another process sees the files: the partial file is held open (and locked) by the transfer.
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The "/." copies the content of the folder and not the folder itself, and -a keeps times
        // and modes. Calling cp ties this helper to Unix-like systems.
        using var copy = System.Diagnostics.Process.Start("cp", ["-a", from + "/.", to])!;
        copy.WaitForExit();
        Assert.Equal(0, copy.ExitCode);
    }

    [Fact]
    public async Task A_partial_file_left_by_a_process_that_was_killed_mid_transfer_is_resumed()
    {
        await using var world = PackageWorld.Create();
        world.Publish("v1", new() { ["big"] = new() { ["big.bytes"] = Fixtures.Bytes(1_000_000) } });
        var big = world.Bundle("big").FileName;
        // Collects the Range header of each request for the big bundle, in order of arrival; a
        // request without one adds an empty string. The lock is there because requests are handled
        // on the server's threads.
        var requests = new List<string>();
        using var release = new CancellationTokenSource();
        var first = true;
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(big, StringComparison.Ordinal))
            {
                lock (requests)
                {
                    requests.Add(context.Request.Headers.Range.ToString());
                }
                if (first)
                {
                    first = false;
                    // Only the first request is cut: its body stops after 300,000 of 1,000,000
                    // bytes and hangs until release is cancelled. The second run gets an untouched
                    // answer.
                    context.Response.Body = new CuttingStream(context.Response.Body, 300_000, null, release.Token);
                }
            }
            await next(context);
        }));
        var partial = Path.Combine(TempFolder(world), big + ".part");
        var killed = world.Dir.Combine("killed");
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            await PackageWorld.UpdateManifestAsync(engine, package);
            package.CreateResourceDownloader(10, 0, 600).BeginDownload();
            try
            {
                // Waits for exactly 300,000 bytes on disk. A copy taken sooner would hold a
                // shorter partial file, and the range expected at the end would be wrong.
                await engine.PumpUntil(() => File.Exists(partial) && new FileInfo(partial).Length == 300_000);
                // What a SIGKILL leaves: the cache exactly as it is in the middle of the body.
                CopyFolder(world.CacheRoot, killed);
            }
            finally
            {
                // Cancelled after the copy, so the breaking connection can't change the snapshot,
                // and in a finally block, so a failed wait doesn't leave the server stuck in the
                // open response.
                await release.CancelAsync();
            }
        }
        // Whatever the engine did to the cache while closing is thrown away. The second run sees
        // the snapshot from the middle of the transfer, not the result of an orderly shutdown.
        Directory.Delete(world.CacheRoot, recursive: true);
        CopyFolder(killed, world.CacheRoot);

        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            await PackageWorld.UpdateManifestAsync(engine, package);
            var downloader = await PackageWorld.DownloadAsync(engine, package);
            Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        }
        // One full request, then one that starts at byte 300,000. A restart from zero would show
        // as a second empty string, and a further retry as a third entry.
        Assert.Equal(["", "bytes=300000-"], requests);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("version")]
    public async Task A_server_that_drips_bytes_is_cut_off_on_the_engine_clock(string what)
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 100_000);
        var file = world.Bundle("b0").FileName;
        // Off at first, because the package has to be set up with real answers before the slow
        // ones begin. The middleware reads it again on each request.
        var drip = false;
        await world.StartServerAsync(app => app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            var path = context.Request.Path.Value!;
            if (drip && (path.EndsWith(file, StringComparison.Ordinal) || path.EndsWith(".version", StringComparison.Ordinal)))
            {
                // One byte at a time: never silent long enough for a "no data" timer, never done.
                context.Response.StatusCode = 200;
                // Ends when the client drops the connection. With a pause of 5 ms per byte this
                // sends at most 200 bytes a second, so even 100,000 bytes would take over 8
                // minutes.
                while (!context.RequestAborted.IsCancellationRequested)
                {
                    await context.Response.Body.WriteAsync(new byte[] { (byte)'1' }, context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(5, context.RequestAborted);
                }
                return;
            }
            await next(context);
        }));
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        if (what == "version")
        {
            drip = true;
            var version = package.RequestPackageVersionAsync(false, 60);
            // The wait gives up after 20 real seconds, while each step moves the engine on by 1,
            // so the operation has to be ended by the engine's clock.
            await engine.PumpUntil(() => version.isDone, step: 1f, realSeconds: 20);
            Assert.Equal(OperationStatus.Failed, version.Status);
            // Naming the rate tells this cut-off apart from a refused or broken connection.
            Assert.Contains("bytes/s", version.Error, StringComparison.Ordinal);
            return;
        }
        await PackageWorld.UpdateManifestAsync(engine, package);
        drip = true;
        var downloader = package.CreateResourceDownloader(10, 0, 60);
        downloader.BeginDownload();
        await engine.PumpUntil(() => downloader.isDone, step: 1f, realSeconds: 20);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains(file, downloader.Error, StringComparison.Ordinal);
        Assert.Contains("bytes/s", downloader.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Progress_moves_with_the_bytes_in_flight_before_a_file_is_done()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 600_000);
        var file = world.Bundle("b0").FileName;
        var stalled = new TaskCompletionSource();
        using var release = new CancellationTokenSource();
        var first = true;
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (first && context.Request.Path.Value!.EndsWith(file, StringComparison.Ordinal))
            {
                // The first answer stops half-way (and breaks when released); the retry resumes it.
                first = false;
                context.Response.Body = new CuttingStream(context.Response.Body, 300_000, stalled, release.Token);
            }
            await next(context);
        }));
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var reports = new List<(int Done, long Bytes, long Total)>();
        var downloader = package.CreateResourceDownloader(10, 1, 60);
        downloader.RetryPolicy = new Downloading.RetryPolicy(0, 0);
        // The callback passes the total before the bytes, and the tuple stores them the other way
        // round.
        downloader.ProgressChanged = (_, done, total, bytes) => reports.Add((done, bytes, total));
        downloader.BeginDownload();
        try
        {
            // The small game logic file is done at once; the big one shows its bytes while it is still on the way.
            await engine.PumpUntil(() => reports.Count > 0 && reports[^1].Bytes >= 300_000, step: 0.2f, realSeconds: 10);
        }
        finally
        {
            // Lets the stalled answer break, which leads to the retry; in a finally block so the
            // server isn't left hanging if the wait fails.
            await release.CancelAsync();
        }
        // Has to run before the next PumpUntil, which adds the final report. Until then at most
        // one of the two files is done and the bytes stay below the total.
        Assert.All(reports, r => Assert.True(r.Done < 2 && r.Bytes < r.Total));
        await engine.PumpUntil(() => downloader.isDone, step: 0.2f);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        // The bytes end exactly at the total, so the 300,000 received before the break are not
        // counted twice when the retry resumes.
        Assert.Equal((2, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), reports[^1]);
    }

    /// <summary>
    /// Both bundles are larger than their disk: 200,000 against 131,072 bytes, and 1,000,000
    /// against 262,144. The first case must leave nothing behind, the second a partial file that
    /// can go on.
    /// </summary>
    [Theory]
    [InlineData(200_000, 128 * 1024, false)]
    [InlineData(1_000_000, 256 * 1024, true)]
    public async Task A_full_disk_reports_the_write_error_and_keeps_only_a_partial_that_can_resume(int size, long disk, bool resumable)
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: size);
        var file = world.Bundle("b0").FileName;
        var ranges = new List<string>();
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(file, StringComparison.Ordinal))
            {
                lock (ranges)
                {
                    ranges.Add(context.Request.Headers.Range.ToString());
                }
            }
            await next(context);
        }));
        // Set up before the engine, so the cache is written to the small disk from the start.
        // Disposal runs in reverse, so the engine is closed before the disk goes.
        using var small = new SmallDisk(world.CacheRoot, disk);
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var downloader = await PackageWorld.DownloadAsync(engine, package);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        // Whichever file met the full disk first, the error is the write that failed, not a later clean-up.
        Assert.Contains(".part: No space left on device", downloader.Error, StringComparison.Ordinal);
        // Sorted, so ".etag" comes before ".part" as in the expected array.
        var left = Directory.EnumerateFiles(TempFolder(world)).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(resumable ? [file + ".etag", file + ".part"] : [], left);

        small.Resize(4 * 1024 * 1024);
        var again = await PackageWorld.DownloadAsync(engine, package);
        Assert.True(again.Status == OperationStatus.Succeed, again.Error);
        // Compares only the first six characters, because the offset depends on how much the disk
        // took: "bytes=131072-" is cut to "bytes=", and an empty header stays empty.
        Assert.Equal(resumable ? "bytes=" : "", ranges[^1].Length > 6 ? ranges[^1][..6] : ranges[^1]);
        Assert.Empty(Directory.EnumerateFiles(TempFolder(world)));
    }

    [Fact]
    public async Task Temporary_files_of_an_interrupted_activation_are_cleared_when_the_package_opens()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 1000);
        await world.StartServerAsync();
        var packageFolder = Path.Combine(world.CacheRoot, "DefaultPackage");
        Directory.CreateDirectory(packageFolder);
        // The random part means the clean-up has to go by the pattern of the name, since it can't
        // know the name itself.
        var litter = Path.Combine(packageFolder, ".active.version." + Guid.NewGuid().ToString("N") + ".tmp");
        await File.WriteAllTextAsync(litter, "v0");
        using var engine = TestEngine.Start();
        // Opening the package must be enough; no update or download follows that could remove the
        // file.
        await world.InitPackageAsync(engine, world.HostParameters());
        Assert.False(File.Exists(litter));
    }
}
