/*
 * Downloads one 300,000-byte file with HttpFetcher from a TestServer over a temporary folder, with
 * middleware in front that changes requests or answers. Fetch writes to the Partial and Tag files;
 * SeedPartialAsync puts there beforehand what a broken-off transfer would leave, so that the next
 * Fetch resumes. Seeding goes through the same server, so faults that would spoil it are switched
 * on by a flag afterwards. The tests then check the status, the error and what remains on disk.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.Packages.Downloading;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>The HTTP core against the real content server, with faults injected in front of it.</summary>
public sealed class HttpFetcherTests : IDisposable
{
    private const string Public = "/www_tarq/f.bin";
    private readonly TempDir dir = new();
    private readonly HttpClient client = HttpFetcher.CreateDefaultClient();
    // Large enough that the fetcher keeps an entity tag for it.
    private readonly byte[] data = Fixtures.Bytes(300_000);

    /// <summary>
    /// Puts the file where the server finds it under the Public path. xUnit makes a new instance
    /// for each test, so no partial file or tag carries over from one test to another.
    /// </summary>
    public HttpFetcherTests()
    {
        Directory.CreateDirectory(dir.Combine("root", "www_tarq"));
        File.WriteAllBytes(dir.Combine("root", "www_tarq", "f.bin"), data);
    }

    public void Dispose()
    {
        client.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The cache folder is not created here or in the constructor: a fetch without seeding has to
    /// create it itself.
    /// </summary>
    private string Partial => dir.Combine("cache", "f.part");

    private string Tag => dir.Combine("cache", "f.etag");

    /// <summary>
    /// A negative expected size stands for the file's true length; tests pass a smaller one to make
    /// the answer too long.
    /// </summary>
    private async Task<FetchResult> Fetch(string baseUrl, long expected = -1) =>
        await new HttpFetcher(client).FetchToFileAsync(baseUrl + Public, Partial, Tag, expected < 0 ? data.Length : expected, new TransferCounter(), CancellationToken.None);

    /// <summary>
    /// Needs a server that answers with an entity tag, and a length no greater than the file's.
    /// </summary>
    private async Task<string> SeedPartialAsync(string baseUrl, int length)
    {
        // What an interrupted transfer leaves: the first bytes and the server's tag.
        using var response = await client.GetAsync(baseUrl + Public);
        // Taken from the server, so it matches the file that the resumed request will ask for.
        var tag = response.Headers.ETag!.Tag;
        Directory.CreateDirectory(Path.GetDirectoryName(Partial)!);
        await File.WriteAllBytesAsync(Partial, data[..length]);
        await File.WriteAllTextAsync(Tag, tag);
        return tag;
    }

    [Fact]
    public async Task Resumes_a_partial_file_with_a_range_request()
    {
        string? rangeSeen = null;
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (context, next) =>
        {
            // Overwritten by every request. The seeding request asks for no range, so what remains
            // is the fetcher's own.
            rangeSeen = context.Request.Headers.Range;
            await next(context);
        }));
        await SeedPartialAsync(server.BaseUrl, 70_000);
        var result = await Fetch(server.BaseUrl);
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(206, result.StatusCode);
        // Ranges count from 0, so a partial file of 70,000 bytes continues at offset 70000.
        Assert.Equal("bytes=70000-", rangeSeen);
        Assert.Equal(data, await File.ReadAllBytesAsync(Partial));
    }

    [Fact]
    public async Task A_200_answer_to_a_resume_restarts_the_file()
    {
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use((context, next) =>
        {
            // The server never sees the range and sends the whole file with 200. Appending that to
            // the 70,000 bytes would give 370,000, which the comparison of the content below would
            // show.
            context.Request.Headers.Remove("Range");
            return next(context);
        }));
        await SeedPartialAsync(server.BaseUrl, 70_000);
        var result = await Fetch(server.BaseUrl);
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal(data, await File.ReadAllBytesAsync(Partial));
    }

    [Fact]
    public async Task A_206_starting_elsewhere_is_not_trusted()
    {
        var lie = false;
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (context, next) =>
        {
            if (lie && context.Request.Headers.Range.Count > 0)
            {
                context.Response.StatusCode = 206;
                // The fetcher asked for offset 70,000 and is told it gets 0 to 99. The bytes
                // themselves are genuine, so only this header gives the mismatch away; appending
                // them would corrupt the file.
                context.Response.Headers.ContentRange = "bytes 0-99/" + data.Length;
                await context.Response.Body.WriteAsync(data.AsMemory(0, 100));
                return;
            }
            await next(context);
        }));
        await SeedPartialAsync(server.BaseUrl, 70_000);
        lie = true;
        var result = await Fetch(server.BaseUrl);
        Assert.False(result.Succeeded);
        Assert.Contains("Content-Range", result.Error, StringComparison.Ordinal);
        // Both files go, so a later attempt starts from the beginning and not from a doubtful
        // state.
        Assert.False(File.Exists(Partial));
        Assert.False(File.Exists(Tag));
    }

    [Fact]
    public async Task A_response_longer_than_the_manifest_size_is_cut_off_and_fails()
    {
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            // No Content-Length: the excess shows only while reading.
            context.Response.StatusCode = 200;
            await context.Response.Body.WriteAsync(data);
        }));
        // The server sends 300,000 bytes against an expected 150,000; the partial file must not
        // survive, since no resume could make it right.
        var result = await Fetch(server.BaseUrl, expected: 150_000);
        Assert.False(result.Succeeded);
        Assert.Contains("longer", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Partial));

        // Without the middleware the server serves the file normally and declares its length, so
        // the excess can be seen before the body is read.
        await using var declared = await TestServer.StartAsync(dir.Combine("root"));
        Assert.Contains("longer", (await Fetch(declared.BaseUrl, expected: 150_000)).Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Partial));
    }

    [Theory]
    [InlineData("whole", null)]
    [InlineData("undeclared longer", "longer")]
    [InlineData("declared longer", "longer")]
    [InlineData("short", "ended early (150000 of 300000 bytes)")]
    [InlineData("error page", "HTTP 503")]
    public async Task A_small_file_comes_into_memory_whole_or_fails_without_taking_more_than_its_size(string answer, string? error)
    {
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (HttpContext context, RequestDelegate next) =>
        {
            switch (answer)
            {
                case "undeclared longer":
                    await context.Response.Body.WriteAsync(data.AsMemory(0, 200_000));
                    return;
                case "short":
                    // The answer ends normally as far as HTTP is concerned; only the comparison
                    // with the expected size shows that half is missing.
                    await context.Response.Body.WriteAsync(data.AsMemory(0, 150_000));
                    return;
                case "error page":
                    context.Response.StatusCode = 503;
                    await context.Response.WriteAsync("maintenance page");
                    return;
                default:
                    await next(context);
                    return;
            }
        }));
        // The "longer" cases expect 150,000 bytes while the server sends 200,000 or 300,000; the
        // others expect the true size.
        var expected = answer.EndsWith("longer", StringComparison.Ordinal) ? 150_000 : data.Length;
        // The one spare byte is enough to notice an answer that is too long without taking in the
        // rest: the counter may reach 150,001 but no more.
        var buffer = new byte[expected + 1];
        var counter = new TransferCounter();
        var result = await new HttpFetcher(client).FetchToBufferAsync(server.BaseUrl + Public, expected, buffer, counter, CancellationToken.None);
        if (error is null)
        {
            Assert.True(result.Succeeded, result.Error);
            Assert.Equal(data, buffer[..expected]);
        }
        else
        {
            Assert.Contains(error, result.Error, StringComparison.Ordinal);
            Assert.True(counter.Received <= expected + 1);
        }
        Assert.False(File.Exists(Partial));
    }

    [Fact]
    public async Task An_error_status_writes_nothing_and_keeps_the_partial_file()
    {
        var fail = false;
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (context, next) =>
        {
            if (fail)
            {
                context.Response.StatusCode = 503;
                await context.Response.WriteAsync("maintenance page");
                return;
            }
            await next(context);
        }));
        await SeedPartialAsync(server.BaseUrl, 5_000);
        // Set only after seeding, which needs a normal answer with a tag.
        fail = true;
        var result = await Fetch(server.BaseUrl);
        Assert.Equal(503, result.StatusCode);
        Assert.False(result.Succeeded);
        // The error page's text must neither be appended nor replace anything, so the 5,000 bytes
        // can still be resumed later.
        Assert.Equal(data.AsSpan(0, 5_000).ToArray(), await File.ReadAllBytesAsync(Partial));
    }

    [Fact]
    public async Task A_transfer_stopped_mid_file_leaves_a_resumable_partial_with_its_tag()
    {
        var stalled = new TaskCompletionSource();
        using var release = new CancellationTokenSource();
        await using var server = await TestServer.StartAsync(dir.Combine("root"), app => app.Use(async (context, next) =>
        {
            // HEAD passes through unchanged, so the tag can be read below without setting off the
            // stall.
            if (context.Request.Method == "GET")
            {
                context.Response.Body = new CuttingStream(context.Response.Body, 50_000, stalled, release.Token);
            }
            await next(context);
        }));
        using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + Public));
        var counter = new TransferCounter();
        using var stop = new CancellationTokenSource();
        var fetch = new HttpFetcher(client).FetchToFileAsync(server.BaseUrl + Public, Partial, Tag, data.Length, counter, stop.Token);
        await stalled.Task;
        // The signal comes from the server's side; the client may not have read all 50,000 bytes
        // yet, and stopping now would leave a shorter file than the test expects.
        while (counter.Received < 50_000)
        {
            await Task.Delay(1);
        }
        // The tag is on disk while the body is still arriving: a process killed now leaves a resumable file.
        Assert.Equal(head.Headers.ETag!.Tag, await File.ReadAllTextAsync(Tag));
        // The client is stopped before the server is released; the other way round, more of the
        // body could arrive and the length would no longer be exactly 50,000.
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fetch);
        await release.CancelAsync();
        Assert.Equal(data.AsSpan(0, 50_000).ToArray(), await File.ReadAllBytesAsync(Partial));
        Assert.Equal(head.Headers.ETag!.Tag, await File.ReadAllTextAsync(Tag));

        // The next fetch asks for the rest only and completes the file.
        await using var healthy = await TestServer.StartAsync(dir.Combine("root"));
        // 206 below shows that this second server, over the same folder, accepts the stored tag
        // and sends only the last 250,000 bytes.
        var result = await Fetch(healthy.BaseUrl);
        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(206, result.StatusCode);
        Assert.Equal(data, await File.ReadAllBytesAsync(Partial));
    }
}
