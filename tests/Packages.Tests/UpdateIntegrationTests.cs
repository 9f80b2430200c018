/*
 * Runs whole package updates against a content server hosted in the test's own process. Faults are
 * made inside that server: a test passes StartServerAsync a middleware that counts requests,
 * records their Range headers or swaps the response body for a CuttingStream, which stops after a
 * set number of bytes. The client side is driven by TestEngine, whose clock moves only when
 * stepped. The tests therefore follow one order: publish, start the server, initialise the
 * package, update the manifest, then download and inspect the cache.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>Whole updates against the real content server on loopback; each test runs its own server.</summary>
[Collection("Engine")]
public sealed class UpdateIntegrationTests
{
    /// <summary>
    /// Besides the result, this checks the callbacks a progress display would depend on, and both
    /// ways of loading an encrypted asset.
    /// </summary>
    [Fact]
    public async Task Full_update_then_a_second_run_has_nothing_to_download()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 4, size: 50_000, encrypted: "hotupdate");
        await world.StartServerAsync();
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.True(update.Status == OperationStatus.Succeed, update.Error);

            var progress = new List<(int, int, long, long)>();
            var started = new List<string>();
            // Starts as null so that a Finished callback that never came can be told from one that
            // reported failure; Assert.True rejects both.
            bool? over = null;
            // The expected totals are checked and the callbacks attached in setup, so that no
            // report is missed.
            var downloader = await PackageWorld.DownloadAsync(engine, package, setup: d =>
            {
                Assert.Equal(5, d.TotalDownloadCount);
                Assert.Equal(world.LastBuild!.TotalBytes, d.TotalDownloadBytes);
                d.FileStarted = (name, _) => started.Add(name);
                d.ProgressChanged = (total, done, totalBytes, doneBytes) => progress.Add((total, done, totalBytes, doneBytes));
                d.Finished = ok => over = ok;
            });
            Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
            Assert.True(over);
            Assert.Equal(5, started.Count);
            // Comparing the list with its sorted copy proves that the byte count never goes down;
            // equal neighbours are allowed.
            Assert.Equal(progress.Select(p => p.Item4).Order(), progress.Select(p => p.Item4));
            // The last report must show everything done: 5 of 5 files, and the done bytes equal to
            // the total of the build.
            Assert.Equal((5, 5, world.LastBuild!.TotalBytes, world.LastBuild.TotalBytes), progress[^1]);
            // Bytes in flight count, but never the full amount before the last file is verified.
            Assert.All(progress.SkipLast(1), p => Assert.True(p.Item4 < p.Item3));
            update.SavePackageVersion();

            var handle = package.LoadAssetAsync<TextAsset>(PackageWorld.LogicLocation);
            await engine.PumpUntil(() => handle.isDone);
            Assert.True(handle.Status == OperationStatus.Succeed, handle.Error);
            Assert.Equal(world.LogicBytes, handle.GetAssetObject<TextAsset>()!.bytes);
            // Of the five bundles only one is encrypted, so loading its asset costs a single
            // decryption.
            Assert.Equal(1, world.Decryption.AsyncCalls);
            handle.Release();
            Assert.Null(handle.AssetObject);

            package.ForceUnloadAllAssets();
            // The unload just before forces this load to open the bundle again. If it were still
            // in memory, the synchronous decryption would not run and the count below would stay
            // at 0.
            var sync = package.LoadAssetSync<TextAsset>(PackageWorld.LogicLocation);
            Assert.Equal(world.LogicBytes, sync.GetAssetObject<TextAsset>()!.bytes);
            Assert.Equal(1, world.Decryption.SyncCalls);
        }

        using (var engine = TestEngine.Start())
        {
            // A new process: the active version and files come from the cache, nothing is fetched again.
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            // Read before any manifest update in this block, so it shows the version saved by the
            // first one.
            Assert.Equal("v1", package.GetPackageVersion());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.True(update.Status == OperationStatus.Succeed, update.Error);
            var downloader = package.CreateResourceDownloader(10, 3, 60);
            Assert.Equal(0, downloader.TotalDownloadCount);
            Assert.Equal(0, downloader.TotalDownloadBytes);
        }
    }

    /// <summary>
    /// Stopping the real host in the middle of a response must leave a partial file that a later
    /// downloader can continue.
    /// </summary>
    [Fact]
    public async Task A_download_interrupted_by_stopping_the_server_resumes_without_refetching_finished_files()
    {
        await using var world = PackageWorld.Create();
        world.Publish("v1", new() { ["big"] = new() { ["big.bytes"] = Fixtures.Bytes(1_000_000) }, ["small"] = new() { ["s.bytes"] = Fixtures.Bytes(1000) } });
        var big = world.Bundle("big").FileName;
        var stalled = new TaskCompletionSource();
        // The body is replaced before next runs, so whatever the content server writes for the big
        // file passes through the cutting stream. Other paths are left alone.
        var server = await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(big, StringComparison.Ordinal))
            {
                // Serve part of the big file, then hang until the server goes down.
                var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
                // Tied to ApplicationStopping so that the hanging request ends when the server is
                // stopped; otherwise the shutdown would have to wait for it.
                context.Response.Body = new CuttingStream(context.Response.Body, 300_000, stalled, stopping);
            }
            await next(context);
        }));
        // Kept for the restart: the package was given addresses with this port, and a server on
        // another one would not be found.
        var port = server.Address.Port;
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        Assert.Equal(OperationStatus.Succeed, (await PackageWorld.UpdateManifestAsync(engine, package)).Status);
        var first = package.CreateResourceDownloader(10, 0, 600);
        first.BeginDownload();
        var partial = Path.Combine(world.CacheRoot, "DefaultPackage", "temp", big + ".part");
        // All parts are needed before stopping: the stall was reached, the count stands at 2 and
        // the 300,000 bytes are on disk. Stopping sooner could leave more than one file to fetch.
        await engine.PumpUntil(() => stalled.Task.IsCompleted && first.CurrentDownloadCount == 2
            && File.Exists(partial) && new FileInfo(partial).Length == 300_000);
        await world.StopServerAsync();
        await engine.PumpUntil(() => first.isDone);
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.Contains(big, first.Error, StringComparison.Ordinal);

        // Filled by the second server only, so it holds nothing from the first run.
        var requests = new List<(string Path, string Range)>();
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            // The middleware runs on server threads and requests may overlap, while List is not
            // made for concurrent adds.
            lock (requests)
            {
                requests.Add((context.Request.Path.Value!, context.Request.Headers.Range.ToString()));
            }
            await next(context);
        }), port);
        var second = package.CreateResourceDownloader(10, 0, 600);
        Assert.Equal(1, second.TotalDownloadCount);
        second.BeginDownload();
        await engine.PumpUntil(() => second.isDone);
        Assert.True(second.Status == OperationStatus.Succeed, second.Error);
        // One request in total: neither the manifest nor a finished file was asked for again.
        var only = Assert.Single(requests);
        Assert.EndsWith(big, only.Path, StringComparison.Ordinal);
        Assert.StartsWith("bytes=", only.Range, StringComparison.Ordinal);
        // "bytes=0-" would also be a range, but one that starts over; ruling it out shows that the
        // bytes on disk were used.
        Assert.NotEqual("bytes=0-", only.Range);
        Assert.Equal(0, package.CreateResourceDownloader(1, 0).TotalDownloadCount);
    }

    /// <summary>
    /// The file is damaged after publishing, so the manifest still describes the intact version and
    /// the download cannot pass verification.
    /// </summary>
    [Fact]
    public async Task A_file_corrupted_on_the_server_is_retried_then_fails_by_name_leaving_no_trace()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 2, size: 20_000);
        var victim = world.Bundle("b1").FileName;
        var stored = Path.Combine(world.PackageFolder, victim);
        var bytes = await File.ReadAllBytesAsync(stored);
        // Flips bits in the middle byte without changing the length, so only a check of the
        // content can find it.
        bytes[bytes.Length / 2] ^= 0x5a;
        await File.WriteAllBytesAsync(stored, bytes);
        var attempts = 0;
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(victim, StringComparison.Ordinal))
            {
                // The count is raised on server threads, so it needs an atomic increment.
                Interlocked.Increment(ref attempts);
            }
            await next(context);
        }));
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var failures = new List<(string, string)>();
        var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 2, setup: d => d.FileFailed = (n, e) => failures.Add((n, e)));
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains(victim, downloader.Error, StringComparison.Ordinal);
        var failure = Assert.Single(failures);
        Assert.Equal(victim, failure.Item1);
        Assert.Contains("Verification failed", failure.Item2, StringComparison.Ordinal);
        // The first attempt and the two retries. FileFailed was nevertheless called only once, as
        // Assert.Single showed.
        Assert.Equal(3, attempts);
        Assert.DoesNotContain(world.CacheFiles(), f => f.Contains(victim, StringComparison.Ordinal));
        Assert.True(engine.LogSink.Contains(victim, LogType.Error));
    }

    /// <summary>
    /// The first response is cut after 150,000 bytes and the single retry has to complete the file
    /// from there.
    /// </summary>
    [Fact]
    public async Task A_truncated_response_is_resumed_by_the_retry_and_the_whole_file_verified()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 400_000);
        var file = world.Bundle("b0").FileName;
        var ranges = new List<string>();
        var cut = 0;
        using var cutNow = new CancellationTokenSource();
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(file, StringComparison.Ordinal))
            {
                lock (ranges)
                {
                    ranges.Add(context.Request.Headers.Range.ToString());
                }
                // Increment returns 1 for the first request only. The retry gets 2 and an
                // untouched body, so it can deliver the rest.
                if (Interlocked.Increment(ref cut) == 1)
                {
                    // No stall signal is passed, because the test watches the partial file
                    // instead. Aborting the connection makes the client see a broken transfer and
                    // not a regular end.
                    context.Response.Body = new CuttingStream(context.Response.Body, 150_000, null, cutNow.Token, abort: context.Abort);
                }
            }
            await next(context);
        }));
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var downloader = package.CreateResourceDownloader(10, 1, 60);
        // The engine clock stands still while pumping with a step of 0, so a delay between
        // attempts on that clock would never pass.
        downloader.RetryPolicy = new Downloading.RetryPolicy(0, 0);
        downloader.BeginDownload();
        // Cut the connection once the first part is on disk, so the cut always lands mid-file.
        var partial = Path.Combine(world.CacheRoot, "DefaultPackage", "temp", file + ".part");
        await engine.PumpUntil(() => File.Exists(partial) && new FileInfo(partial).Length == 150_000);
        await cutNow.CancelAsync();
        await engine.PumpUntil(() => downloader.isDone);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        Assert.Equal(2, ranges.Count);
        // An absent Range header turns into an empty string, which marks the first request as one
        // for the whole file.
        Assert.Equal("", ranges[0]);
        Assert.StartsWith("bytes=", ranges[1], StringComparison.Ordinal);
        Assert.Equal(Caching.FileCheck.Valid, Caching.FileVerifier.Verify(Path.Combine(world.CacheRoot, "DefaultPackage", "files", file), world.Bundle("b0")));
    }

    /// <summary>
    /// The value picks the branch in the test below and is also the status expected in the error;
    /// anything other than "404" takes the signature branch.
    /// </summary>
    public static TheoryData<string> ServerFaults => ["404", "403"];

    [Theory]
    [MemberData(nameof(ServerFaults))]
    public async Task A_missing_file_or_a_refused_signature_fails_with_the_status(string fault)
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 1000);
        var file = world.Bundle("b0").FileName;
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        if (fault == "404")
        {
            // The manifest is already loaded, so the client still asks for the file and gets the
            // 404 for it.
            File.Delete(Path.Combine(world.PackageFolder, file));
            var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 1);
            Assert.Equal(OperationStatus.Failed, downloader.Status);
            Assert.Contains(file, downloader.Error, StringComparison.Ordinal);
            Assert.Contains("404", downloader.Error, StringComparison.Ordinal);
        }
        else
        {
            // Clears the package set up above, so that the next one starts anew with the wrong
            // secret.
            EngineState.Reset();
            var forged = await world.InitPackageAsync(engine, world.HostParameters(secret: "not-the-server-secret-0123456789"));
            // The refusal already shows at the version request, the first step of an update, so no
            // downloader is needed in this branch.
            var version = forged.RequestPackageVersionAsync(false, 60);
            await engine.PumpUntil(() => version.isDone);
            Assert.Equal(OperationStatus.Failed, version.Status);
            Assert.Contains("403", version.Error, StringComparison.Ordinal);
        }
        // Holds for both branches: the missing file never arrived, and the refused client never
        // got as far as asking for it.
        Assert.DoesNotContain(world.CacheFiles(), f => f.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_fallback_host_serves_when_the_main_one_is_down()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 3, size: 10_000);
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        // A port without a listener makes the main host fail at once, without waiting for a
        // time-out.
        var down = "http://127.0.0.1:" + PackageWorld.ClosedPort();
        var package = await world.InitPackageAsync(engine, world.HostParameters(mainBase: down, fallbackBase: world.Server!.BaseUrl));
        var update = await PackageWorld.UpdateManifestAsync(engine, package);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 1);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        // The three files asked for and the one that PublishFiles adds.
        Assert.Equal(4, downloader.CurrentDownloadCount);
    }

    [Fact]
    public async Task A_server_that_stalls_mid_file_hits_the_time_out_on_the_engine_clock()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 300_000);
        var file = world.Bundle("b0").FileName;
        var stalled = new TaskCompletionSource();
        // Stays uncancelled while the time-out is tested, which keeps the response hanging; it is
        // cancelled only once the downloader is done.
        using var release = new CancellationTokenSource();
        await world.StartServerAsync(app => app.Use(async (context, next) =>
        {
            if (context.Request.Path.Value!.EndsWith(file, StringComparison.Ordinal))
            {
                context.Response.Body = new CuttingStream(context.Response.Body, 100_000, stalled, release.Token);
            }
            await next(context);
        }));
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var downloader = package.CreateResourceDownloader(10, 0, timeout: 30);
        downloader.BeginDownload();
        // The signal comes from the server side, so at this point the client may not have
        // processed the last bytes yet.
        await engine.PumpUntil(() => stalled.Task.IsCompleted);
        // Let the bytes that did arrive be seen, then move the clock: under the time-out nothing happens ...
        for (var i = 0; i < 20; i++)
        {
            // Twenty frames about 5 ms apart let pending I/O through while the engine clock stands
            // still. Bytes noticed only after the clock had moved could restart the time-out
            // count.
            engine.Step(0f);
            await Task.Delay(5);
        }
        // 29 seconds is just under the limit of 30; the empty frame after it would reveal a
        // time-out that came too soon.
        engine.Step(29f);
        engine.Step(0f);
        Assert.False(downloader.isDone);
        // ... and past it the transfer is cancelled.
        await engine.PumpUntil(() => downloader.isDone, step: 1f);
        // Lets the hanging request finish, so that it does not hold up the server when the world
        // is disposed.
        await release.CancelAsync();
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("Timed out", downloader.Error, StringComparison.Ordinal);
        Assert.Contains(file, downloader.Error, StringComparison.Ordinal);
    }
}
