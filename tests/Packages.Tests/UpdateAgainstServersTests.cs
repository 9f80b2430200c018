/*
 * Each test publishes a small package world, starts one server kind over it through the nested
 * Served, and either drives the client inside a TestEngine or sends plain HTTP requests. Client
 * traffic passes Served's relay, which records requests and holds or cuts chosen responses; checks
 * of headers, ranges and refusals go straight to the server's port. Publishing comes before the
 * server starts, and the relay after it, because it needs the port. Engine time moves only when a
 * test steps it, so waiting is done with PumpUntil. A restart keeps the relay's address, which the
 * client's URLs already contain.
 */
using Tovra.ContentAuth;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages.Services;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>
/// The client's update, its failures and the server's refusals, run the same way against our content server
/// and against nginx with the repository's config: the client needs nothing of ours on the serving side.
/// Faults (a server gone mid-file, a cut connection) are made by a relay in front, so they are the same on both.
/// The edge in front of a bucket answers the same wherever the served files stay as published (it copies them into its
/// bucket once, so the rows that damage or remove a served file have no edge row).
/// </summary>
[Collection("Engine")]
public sealed class UpdateAgainstServersTests
{
    /// <summary>
    /// Has a slash at both ends, so adding a file name gives the full path; AuthKey signs that path
    /// without the host.
    /// </summary>
    private const string PackagePath = "/" + PackageWorld.ResourcePath + "/";

    /// <summary>
    /// Both runs share one world and so one cache folder, but each has its own engine, which makes
    /// the second run behave like an application started again after an update.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task First_update_downloads_everything_then_a_second_run_has_nothing_to_download(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 4, size: 50_000, encrypted: "hotupdate"));
        var world = served.World;
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, served.Parameters());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.True(update.Status == OperationStatus.Succeed, update.Error);
            // PublishFiles yields one bundle more than its count: 4 gives 5 here, as 3 gives 4 in
            // the fallback host test.
            var downloader = await PackageWorld.DownloadAsync(engine, package, setup: d => Assert.Equal(5, d.TotalDownloadCount));
            Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
            // Stores v1 as the version in use; the second run reads it back before it has asked
            // the server for anything.
            update.SavePackageVersion();
            var handle = package.LoadAssetAsync<TextAsset>(PackageWorld.LogicLocation);
            await engine.PumpUntil(() => handle.isDone);
            Assert.True(handle.Status == OperationStatus.Succeed, handle.Error);
            Assert.Equal(world.LogicBytes, handle.GetAssetObject<TextAsset>()!.bytes);
            handle.Release();
        }
        // One request for each bundle: the filter leaves out the version and manifest requests, so
        // a retry or a double fetch would push the number above 5.
        Assert.Equal(5, served.Relay.Requests.Count(r => r.Path.StartsWith(PackagePath, StringComparison.Ordinal) && r.Path.EndsWith(".bundle", StringComparison.Ordinal)));

        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, served.Parameters());
            Assert.Equal("v1", package.GetPackageVersion());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.True(update.Status == OperationStatus.Succeed, update.Error);
            // This downloader is made only to be counted and is never begun; a total of 0 means
            // the cache already satisfies the whole manifest.
            Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60).TotalDownloadCount);
        }
    }

    /// <summary>
    /// Checks that progress survives both a failed downloader and a server restart: finished files
    /// stay in the cache, and the unfinished one continues from its part file.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task A_download_interrupted_by_the_server_going_down_resumes_with_a_range_and_refetches_nothing_else(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world =>
            world.Publish("v1", new() { ["big"] = new() { ["big.bytes"] = Fixtures.Bytes(1_000_000) }, ["small"] = new() { ["s.bytes"] = Fixtures.Bytes(1000) } }));
        var world = served.World;
        var big = world.Bundle("big").FileName;
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, served.Parameters());
        Assert.Equal(OperationStatus.Succeed, (await PackageWorld.UpdateManifestAsync(engine, package)).Status);
        // Must be set before BeginDownload, as it applies to the next request for this file: the
        // relay passes on 300,000 bytes and then stalls with the connection open.
        served.Relay.HoldNext(big, 300_000);
        // With 0 retries the lost connection ends this downloader as failed instead of being
        // healed by a retry, which the next test covers.
        var first = package.CreateResourceDownloader(10, 0, 600);
        first.BeginDownload();
        var partial = Path.Combine(world.CacheRoot, "DefaultPackage", "temp", big + ".part");
        // All these conditions are needed before the stop: the relay has reached its hold, the
        // other two files are finished, and the 300,000 bytes are on disk. Stopping earlier would
        // leave more than one file to fetch or a different range start.
        await engine.PumpUntil(() => served.Relay.Holding.Task.IsCompleted && first.CurrentDownloadCount == 2
            && File.Exists(partial) && new FileInfo(partial).Length == 300_000);
        await served.StopAsync();
        await engine.PumpUntil(() => first.isDone);
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.Contains(big, first.Error, StringComparison.Ordinal);

        // The new relay listens on the old port, so the package's existing URLs still work, and
        // its request record starts empty, so the checks below see only the second downloader.
        await served.RestartAsync();
        var second = package.CreateResourceDownloader(10, 0, 600);
        Assert.Equal(1, second.TotalDownloadCount);
        second.BeginDownload();
        await engine.PumpUntil(() => second.isDone);
        Assert.True(second.Status == OperationStatus.Succeed, second.Error);
        // Single shows that the finished files were not asked for again, and the range must start
        // at the part file's length: 300,000 bytes held, so the next wanted offset is 300000.
        var only = Assert.Single(served.Relay.Requests);
        Assert.EndsWith(big, only.Path, StringComparison.Ordinal);
        Assert.Equal("bytes=300000-", only.Range);
        // A joined file could have the right length and still be wrong at the seam, so the
        // finished bundle is checked against its manifest entry.
        Assert.Equal(Caching.FileCheck.Valid, Caching.FileVerifier.Verify(Path.Combine(world.CacheRoot, "DefaultPackage", "files", big), world.Bundle("big")));
    }

    /// <summary>
    /// Here the server stays up and only one connection is cut, so the same downloader has to
    /// recover through its own single retry.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task A_truncated_response_is_resumed_by_the_retry_and_the_whole_file_verified(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 400_000));
        var world = served.World;
        var file = world.Bundle("b0").FileName;
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, served.Parameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        served.Relay.HoldNext(file, 150_000);
        var downloader = package.CreateResourceDownloader(10, 1, 60);
        // PumpUntil leaves the engine clock still by default, so a retry delay counted on that
        // clock would never run out; the policy is therefore set to zeros before the download
        // begins.
        downloader.RetryPolicy = new Downloading.RetryPolicy(0, 0);
        downloader.BeginDownload();
        var partial = Path.Combine(world.CacheRoot, "DefaultPackage", "temp", file + ".part");
        // Waits until the bytes let through are on disk, because the retry's range start depends
        // on the part file's length at the cut.
        await engine.PumpUntil(() => File.Exists(partial) && new FileInfo(partial).Length == 150_000);
        served.Relay.DropHeld();
        await engine.PumpUntil(() => downloader.isDone);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        // Both the order and the number matter: the first request carries no Range header,
        // recorded as an empty string, and the one retry asks from byte 150,000 on.
        Assert.Equal(["", "bytes=150000-"], served.Relay.Requests.Where(r => r.Path.EndsWith(file, StringComparison.Ordinal)).Select(r => r.Range));
        Assert.Equal(Caching.FileCheck.Valid, Caching.FileVerifier.Verify(Path.Combine(world.CacheRoot, "DefaultPackage", "files", file), world.Bundle("b0")));
    }

    /// <summary>
    /// The relay holds the response open without an error, so nothing but the time-out can end this
    /// transfer; stepping the clock by hand tests 30 seconds without waiting for them.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task A_transfer_that_stalls_mid_file_hits_the_time_out_on_the_engine_clock(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 300_000));
        var world = served.World;
        var file = world.Bundle("b0").FileName;
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, served.Parameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        served.Relay.HoldNext(file, 100_000);
        var downloader = package.CreateResourceDownloader(10, 0, timeout: 30);
        downloader.BeginDownload();
        var partial = Path.Combine(world.CacheRoot, "DefaultPackage", "temp", file + ".part");
        // No engine time passes during this wait, so the whole 30 seconds are still ahead when the
        // stepping begins.
        await engine.PumpUntil(() => File.Exists(partial) && new FileInfo(partial).Length == 100_000);
        // 29 of the 30 seconds pass in one step; the empty frame after it gives a time-out that
        // came too early the chance to show in isDone.
        engine.Step(29f);
        engine.Step(0f);
        Assert.False(downloader.isDone);
        // From 29 seconds on, each frame adds one, so the limit is reached within a few frames
        // however slow the machine is.
        await engine.PumpUntil(() => downloader.isDone, step: 1f);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("Timed out", downloader.Error, StringComparison.Ordinal);
        Assert.Contains(file, downloader.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The damage is done before the client starts, so every attempt downloads the same bad bytes
    /// and retrying cannot help.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    public async Task A_file_corrupted_on_the_server_is_retried_then_fails_by_name_leaving_no_trace(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 2, size: 20_000));
        var world = served.World;
        var victim = world.Bundle("b1").FileName;
        var stored = Path.Combine(world.PackageFolder, victim);
        var bytes = await File.ReadAllBytesAsync(stored);
        // XOR with a nonzero value is certain to change the byte while the length stays the same,
        // so a check of the size alone would not notice the damage.
        bytes[bytes.Length / 2] ^= 0x5a;
        await File.WriteAllBytesAsync(stored, bytes);
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, served.Parameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var failures = new List<(string Name, string Error)>();
        // FileFailed has to be attached in setup to catch the failure; the list shows that it is
        // raised once for the file, not once for each attempt.
        var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 2, setup: d => d.FileFailed = (n, e) => failures.Add((n, e)));
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        var failure = Assert.Single(failures);
        Assert.Equal(victim, failure.Name);
        Assert.Contains("Verification failed", failure.Error, StringComparison.Ordinal);
        // The first attempt and 2 retries make 3 requests.
        Assert.Equal(3, served.Relay.CountFor(victim));
        // Covers unfinished files as well as finished ones: bad bytes left behind could be resumed
        // from or loaded later.
        Assert.DoesNotContain(world.CacheFiles(), f => f.Contains(victim, StringComparison.Ordinal));
    }

    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    public async Task A_missing_file_fails_with_404_by_name(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000));
        var world = served.World;
        var file = world.Bundle("b0").FileName;
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, served.Parameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        // Deleted only after the manifest update, so the client still expects the file and learns
        // of its absence from the download itself.
        File.Delete(Path.Combine(world.PackageFolder, file));
        var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 1);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains(file, downloader.Error, StringComparison.Ordinal);
        // The status has to reach the error text along with the file name, so that a missing file
        // can be told from a damaged one.
        Assert.Contains("404", downloader.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(world.CacheFiles(), f => f.Contains(file, StringComparison.Ordinal));
    }

    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task The_fallback_host_serves_when_the_main_one_is_down(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 3, size: 10_000));
        var world = served.World;
        using var engine = TestEngine.Start();
        // Nothing listens on this port, so each request to the main host fails at connecting and
        // has to move to the fallback, which is the relay.
        var down = "http://127.0.0.1:" + PackageWorld.ClosedPort();
        var package = await world.InitPackageAsync(engine, world.HostParameters(mainBase: down, fallbackBase: served.Relay.BaseUrl));
        var update = await PackageWorld.UpdateManifestAsync(engine, package);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        var downloader = await PackageWorld.DownloadAsync(engine, package, retries: 1);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        // All 3 + 1 bundles arrived, so the fallback served the files as well as the version and
        // the manifest.
        Assert.Equal(4, downloader.CurrentDownloadCount);
    }

    /// <summary>
    /// The version request is the first signed one in an update, so a refusal there ends the update
    /// before a manifest or bundle is asked for.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task A_forged_or_expired_auth_key_stops_the_update_with_403(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000), windowSeconds: 300);
        var world = served.World;
        // One signer has the right time but the wrong key, the other two the right key but a time
        // 310 seconds off in either direction, 10 seconds beyond the 300 second window.
        var signers = new (string Secret, TimeSpan Skew)[]
        {
            ("not-the-server-secret-0123456789", TimeSpan.Zero),
            (TestServer.Secret, TimeSpan.FromSeconds(-310)),
            (TestServer.Secret, TimeSpan.FromSeconds(310)),
        };
        foreach (var (secret, skew) in signers)
        {
            using var engine = TestEngine.Start();
            var package = await world.InitPackageAsync(engine, served.Parameters(new SkewedRemote(served.Relay.BaseUrl, secret, skew)));
            var version = package.RequestPackageVersionAsync(false, 60);
            await engine.PumpUntil(() => version.isDone);
            Assert.Equal(OperationStatus.Failed, version.Status);
            Assert.Contains("403", version.Error, StringComparison.Ordinal);
        }
        // Checked after all the signers have run: a refused client must not have written anything,
        // not even the body of the 403 answer.
        Assert.Empty(world.CacheFiles());
    }

    /// <summary>Refusals the client and the publishing tools rely on: the same status from every server.</summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task Bad_requests_get_the_same_answers_from_every_server(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000), windowSeconds: 300);
        var file = PackagePath + served.World.Bundle("b0").FileName;
        // The escaped form goes on the wire, since the request line is ASCII; U+202E becomes
        // %E2%80%AE. Its case below signs the unescaped path and appends only the query part of
        // the result, so the 400 is for the character in the name and not for a bad signature.
        var unicode = PackagePath + Uri.EscapeDataString("evil\u202Eeldnub.bundle");
        // Each target is signed when it is sent, so a slow machine cannot carry a case across the validity window.
        var cases = new (string Method, Func<DateTimeOffset, string> Target, int Status)[]
        {
            ("GET", now => AuthKey.Sign(file, TestServer.Secret, now), 200),
            ("GET", now => "/www_tarq/Android/text/TOVGVersion.txt", 200),
            ("HEAD", now => AuthKey.Sign(file, TestServer.Secret, now), 200),
            ("GET", now => file, 403),
            ("GET", now => file + "?auth_key=", 403),
            ("GET", now => file + "?auth_key=" + AuthKey.Compute(file, "not-the-secret", AuthKey.UnixSeconds(now), "r"), 403),
            ("GET", now => file + "?auth_key=" + AuthKey.Compute(PackagePath + "other.bundle", TestServer.Secret, AuthKey.UnixSeconds(now), "r"), 403),
            ("GET", now => AuthKey.Sign(file, TestServer.Secret, now.AddSeconds(-301)), 403),
            ("GET", now => AuthKey.Sign(file, TestServer.Secret, now.AddSeconds(301)), 403),
            ("GET", now => file + "?auth_key=x-r-0-" + new string('0', 32), 403),
            ("GET", now => AuthKey.Sign(PackagePath + "missing.bundle", TestServer.Secret, now), 404),
            ("GET", now => AuthKey.Sign("/TEST/Android/TOVRA", TestServer.Secret, now), 404),
            ("GET", now => "/www_tarq/Android/text/missing.txt", 404),
            ("POST", now => "/www_tarq/Android/text/TOVGVersion.txt", 405),
            ("GET", now => "/www_tarq//Android/text/TOVGVersion.txt", 400),
            ("GET", now => unicode + AuthKey.Sign(PackagePath + "evil\u202Eeldnub.bundle", TestServer.Secret, now)[(PackagePath.Length + "evil\u202Eeldnub.bundle".Length)..], 400),
        };
        // Mismatches are gathered instead of asserted one by one, so a single run lists every case
        // in which this server differs.
        var answers = new List<string>();
        foreach (var (method, targetAt, status) in cases)
        {
            var target = targetAt(DateTimeOffset.UtcNow);
            // Sent raw and past the relay: a normal client could tidy the target, and the double
            // slash or the escapes would not arrive as written.
            var (got, _) = await RawHttp.GetAsync(served.Server.Port, target, method);
            if (got != status)
            {
                answers.Add(method + " " + target + ": " + got + ", expected " + status);
            }
        }
        Assert.True(answers.Count == 0, string.Join("\n", answers));
    }

    /// <summary>
    /// Bundles are named by their content, so every cache may keep them for good; the pointers (the package version
    /// file, the manifest, the application version file) are asked for every time. The edge keys its cache on the path
    /// alone: a second request with a fresh auth_key is served from its cache.
    /// </summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task Bundles_are_cached_for_good_and_pointers_never_whatever_the_auth_key(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000));
        var world = served.World;
        using var http = new HttpClient();
        // Signs anew on each call and goes directly to the server; the caller owns the response
        // and disposes it.
        async Task<HttpResponseMessage> Get(string file)
        {
            var path = PackagePath + file;
            var response = await http.GetAsync(served.Server.BaseUrl + AuthKey.Sign(path, TestServer.Secret, DateTimeOffset.UtcNow));
            Assert.True(response.IsSuccessStatusCode, path + ": " + response.StatusCode);
            return response;
        }

        using var bundle = await Get(world.Bundle("b0").FileName);
        using var again = await Get(world.Bundle("b0").FileName);
        using var pointer = await Get("DefaultPackage.version");
        using var manifest = await Get(world.LastBuild!.ManifestFileName);
        using var appVersion = await http.GetAsync(served.Server.BaseUrl + "/www_tarq/Android/text/TOVGVersion.txt");

        // 31536000 seconds are 365 days.
        Assert.Equal("public, max-age=31536000, immutable", bundle.Headers.CacheControl?.ToString());
        foreach (var response in new[] { pointer, manifest, appVersion })
        {
            Assert.Equal("no-cache", response.Headers.CacheControl?.ToString());
        }
        Assert.Equal(await bundle.Content.ReadAsByteArrayAsync(), await again.Content.ReadAsByteArrayAsync());
        // The cache status is checked for the edge alone. The results depend on the order above:
        // the first bundle request fills the new cache (MISS), the second is answered from it
        // (HIT), and the version file goes around it (BYPASS).
        if (kind == ServerKind.Edge)
        {
            Assert.Equal("MISS", Assert.Single(bundle.Headers.GetValues("X-Cache-Status")));
            Assert.Equal("HIT", Assert.Single(again.Headers.GetValues("X-Cache-Status")));
            Assert.Equal("BYPASS", Assert.Single(pointer.Headers.GetValues("X-Cache-Status")));
        }
    }

    /// <summary>What resuming relies on: a strong entity tag, a range honoured only while the tag still matches.</summary>
    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    [ServedBy(ServerKind.Edge)]
    public async Task Ranges_are_served_under_a_strong_entity_tag_and_a_stale_tag_gets_the_whole_file(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000));
        var bundle = served.World.Bundle("b0");
        var url = served.Server.BaseUrl + PackagePath + bundle.FileName;
        using var http = new HttpClient();
        // Sign returns path and query together; cutting off the path's length leaves the query,
        // which is added to the full URL.
        string Signed() => url + AuthKey.Sign(PackagePath + bundle.FileName, TestServer.Secret, DateTimeOffset.UtcNow)[(PackagePath + bundle.FileName).Length..];

        using var full = await http.GetAsync(Signed());
        var tag = full.Headers.ETag!;
        // If-Range requires a strong tag, so a weak one would make a conditional resume
        // impossible.
        Assert.False(tag.IsWeak);
        Assert.Equal("bytes", Assert.Single(full.Headers.AcceptRanges));

        // Asks for everything from the given offset to the end; a null tag would send the range
        // without a condition.
        async Task<HttpResponseMessage> Ranged(long from, System.Net.Http.Headers.EntityTagHeaderValue? ifRange)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Signed());
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(from, null);
            if (ifRange is not null)
            {
                request.Headers.IfRange = new System.Net.Http.Headers.RangeConditionHeaderValue(ifRange);
            }
            return await http.SendAsync(request);
        }

        // The tag still matches, so the answer is bytes 600 to the last one, while Content-Range
        // also states the size of the whole file.
        using var partial = await Ranged(600, tag);
        Assert.Equal(System.Net.HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(600, partial.Content.Headers.ContentRange!.From);
        Assert.Equal(bundle.FileSize, partial.Content.Headers.ContentRange.Length);
        Assert.Equal((await full.Content.ReadAsByteArrayAsync())[600..], await partial.Content.ReadAsByteArrayAsync());

        // A tag that no longer matches makes the server ignore the range and send the file from
        // byte 0 with 200, so a client never joins pieces of two different files.
        using var stale = await Ranged(600, new System.Net.Http.Headers.EntityTagHeaderValue("\"old\""));
        Assert.Equal(System.Net.HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(bundle.FileSize, (await stale.Content.ReadAsByteArrayAsync()).Length);

        // Offsets count from 0, so the last valid one is FileSize - 1; starting at FileSize is the
        // first position with nothing to send.
        using var beyond = await Ranged(bundle.FileSize, tag);
        Assert.Equal(System.Net.HttpStatusCode.RequestedRangeNotSatisfiable, beyond.StatusCode);
    }

    [Theory]
    [ServedBy(ServerKind.Embedded)]
    [ServedBy(ServerKind.Nginx)]
    public async Task Nothing_outside_the_content_root_is_served(ServerKind kind)
    {
        await using var served = await Served.StartAsync(kind, world => world.PublishFiles("v1", count: 1, size: 1000));
        // A file beside the content root, which every path below tries to reach.
        await File.WriteAllTextAsync(served.World.Dir.Combine("outside.txt"), "outside-the-root");
        // Links inside the root that lead out of it: to the file, and to the folder holding it.
        var text = Path.Combine(served.World.ContentRoot, "www_tarq", "Android", "text");
        File.CreateSymbolicLink(Path.Combine(text, "link.txt"), served.World.Dir.Combine("outside.txt"));
        Directory.CreateSymbolicLink(Path.Combine(text, "out"), served.World.Dir.Path);
        // This link lies in the signed area, so its target below carries a valid key; otherwise a
        // 403 for the missing key would hide whether the link is followed.
        File.CreateSymbolicLink(Path.Combine(served.World.PackageFolder, "link.bundle"), served.World.Dir.Combine("outside.txt"));
        // One time serves the whole list, as the default window of 1800 seconds is far longer than
        // the loop takes.
        var now = DateTimeOffset.UtcNow;
        // Covers plain, percent-encoded and half-encoded dots and slashes, a backslash, climbing
        // from the top, and the links. Some targets are signed, so that a refusal there does not
        // come from a missing key.
        string[] targets =
        [
            "/www_tarq/../outside.txt",
            "/www_tarq/../../outside.txt",
            "/www_tarq/%2e%2e/outside.txt",
            "/www_tarq/%2e%2e/%2e%2e/outside.txt",
            "/www_tarq/..%2foutside.txt",
            "/www_tarq/%2E%2E%2Foutside.txt",
            "/www_tarq/..\\outside.txt",
            "/../outside.txt",
            AuthKey.Sign("/../outside.txt", TestServer.Secret, now),
            AuthKey.Sign("/outside.txt", TestServer.Secret, now),
            PackagePath + "../../../../../outside.txt",
            "/www_tarq/Android/text/link.txt",
            "/www_tarq/Android/text/out/outside.txt",
            AuthKey.Sign(PackagePath + "link.bundle", TestServer.Secret, now),
        ];
        foreach (var target in targets)
        {
            var (status, body) = await RawHttp.GetAsync(served.Server.Port, target);
            // Servers may refuse at different stages, so any of the three statuses will do; the
            // body is checked too, as an error answer must not carry the file's text either.
            Assert.True(status is 400 or 403 or 404, target + " gave " + status);
            Assert.DoesNotContain("outside-the-root", body, StringComparison.Ordinal);
        }
    }

    /// <summary>A package world on one server kind, reached through a relay that can fault transfers.</summary>
    private sealed class Served : IAsyncDisposable
    {
        /// <summary>
        /// Takes a server that has already started, because the relay needs its port.
        /// </summary>
        private Served(PackageWorld world, LoopbackContentServer server)
        {
            World = world;
            Server = server;
            Relay = new FaultRelay(server.Port);
        }

        public PackageWorld World { get; }

        public LoopbackContentServer Server { get; }

        /// <summary>
        /// RestartAsync replaces it, so tests read it from here each time; a relay kept from before
        /// would show the old requests.
        /// </summary>
        public FaultRelay Relay { get; private set; }

        public static async Task<Served> StartAsync(ServerKind kind, Action<PackageWorld> publish, long windowSeconds = 1800)
        {
            var world = PackageWorld.Create();
            // Must come before the server starts: the edge copies the content root into its bucket
            // on the first start and would miss files published later.
            publish(world);
            var server = await LoopbackContentServer.StartAsync(kind, world.ContentRoot, TestServer.Secret, windowSeconds);
            return new Served(world, server);
        }

        /// <summary>
        /// Without a remote of its own, a test gets one whose main and fallback hosts are both the
        /// relay. The address is read at this call and stays valid after a restart, since the port
        /// is kept.
        /// </summary>
        public HostPlayModeParameters Parameters(IRemoteServices? remote = null) => new()
        {
            ManifestPublicKey = World.PublicKey,
            RemoteServices = remote ?? new SignedRemote(Relay.BaseUrl, Relay.BaseUrl, PackageWorld.ResourcePath),
            DecryptionServices = World.Decryption,
        };

        /// <summary>The server goes down: its connections close and nothing answers on the port.</summary>
        public async Task StopAsync()
        {
            // The relay goes first, so the client's connections are cut there before the server
            // behind it stops.
            await Relay.DisposeAsync();
            await Server.StopAsync();
        }

        /// <summary>The server comes back on the same address, with a fresh request record.</summary>
        public async Task RestartAsync()
        {
            // The server must be up first, as the new relay is given its port; passing the old
            // relay's port keeps the address the client knows.
            await Server.StartAsync();
            Relay = new FaultRelay(Server.Port, Relay.Port);
        }

        public async ValueTask DisposeAsync()
        {
            // Front to back: the relay uses the server, and the server reads the world's content
            // root, so the world goes last.
            await Relay.DisposeAsync();
            await Server.DisposeAsync();
            await World.DisposeAsync();
        }
    }

    /// <summary>Signs with a given key and a clock that is off by <paramref name="skew"/>.</summary>
    private sealed class SkewedRemote(string baseUrl, string secret, TimeSpan skew) : IRemoteServices
    {
        /// <summary>
        /// A skew of -310 seconds signs as if it were 310 seconds ago.
        /// </summary>
        public string GetRemoteMainURL(string fileName) => baseUrl + AuthKey.Sign(PackagePath + fileName, secret, DateTimeOffset.UtcNow + skew);

        /// <summary>
        /// The same bad signature on both hosts, so the fallback cannot rescue the request.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
    }
}
