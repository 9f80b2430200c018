/*
 * Fetches a file of about 3 MB from a running content server and compares bytes, headers and the
 * state of the connection. As the first request on a fresh connection it must be answered with a
 * closing header; after a small file on the same connection it must leave that connection open.
 * xUnit builds a new instance for each test, so InitializeAsync writes both files and starts a
 * server of its own each time, and the server stops before its folder is deleted.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>Large files sent by the kernel straight to the socket: the same answer as the web server's own, and the connection handled right.</summary>
public sealed class ContentServerDirectSendTests : IAsyncLifetime, IDisposable
{
    private const string BigPath = "/www_tarq/big.bin";
    private readonly TempDir dir = new();
    /// <summary>
    /// The odd 17 bytes make the length 3,145,745, no multiple of a usual buffer size, so a short
    /// last piece has to arrive too.
    /// </summary>
    private readonly byte[] big = Fixtures.Bytes((3 * 1024 * 1024) + 17, seed: 4);
    /// <summary>
    /// Continuations run asynchronously so that the waiting test does not resume inside the
    /// server's own request when the result is set.
    /// </summary>
    private readonly TaskCompletionSource bigServed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Tovra.ContentServer.ContentServerHost server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dir.Combine("www_tarq"));
        await File.WriteAllBytesAsync(dir.Combine("www_tarq", "big.bin"), big);
        await File.WriteAllTextAsync(dir.Combine("www_tarq", "small.txt"), "small");
        server = await TestServer.StartAsync(dir.Path, pipeline: app => app.Use(async (context, next) =>
        {
            // The signal comes after the rest of the pipeline has returned, so it marks the end of
            // the request, not the arrival of its last byte.
            await next(context);
            if (context.Request.Path == BigPath)
            {
                bigServed.TrySetResult();
            }
        }));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => dir.Dispose();

    [Fact]
    public async Task A_whole_large_file_comes_complete_with_the_usual_headers_and_the_request_ends_when_the_client_closes()
    {
        using var http = new HttpClient();
        using var response = await http.GetAsync(server.BaseUrl + BigPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(big, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(big.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.True(response.Headers.ConnectionClose);
        Assert.True(response.Headers.CacheControl?.NoCache);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        var tag = response.Headers.ETag;
        Assert.False(tag!.IsWeak);
        // Response and client are closed before the wait, because the request is expected to end
        // once the client has gone. If it does not, the wait throws after 30 seconds.
        response.Dispose();
        http.Dispose();
        await bigServed.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // The same tag the ranged answers carry, so a resume started on either path goes on with the other.
        using var again = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + BigPath);
        // Both ends of a range count: 100 to 199 is 100 bytes, the slice 100..200. A tag that did
        // not match would bring the whole file with status 200.
        request.Headers.Range = new RangeHeaderValue(100, 199);
        request.Headers.IfRange = new RangeConditionHeaderValue(tag);
        using var ranged = await again.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, ranged.StatusCode);
        Assert.Equal(big[100..200], await ranged.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_large_file_on_a_connection_used_before_and_a_head_request_go_the_usual_way()
    {
        // With a single connection allowed, the large file has to follow the small one on the same
        // socket.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1 };
        using var http = new HttpClient(handler);
        Assert.Equal("small", await http.GetStringAsync(server.BaseUrl + "/www_tarq/small.txt"));
        using (var response = await http.GetAsync(server.BaseUrl + BigPath))
        {
            Assert.Equal(big, await response.Content.ReadAsByteArrayAsync());
            // ConnectionClose is null when the header is absent, so the comparison with true
            // accepts null as well as false.
            Assert.False(response.Headers.ConnectionClose == true);
        }
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + BigPath));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(big.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        // Still the one connection, kept alive all along.
        Assert.Equal("small", await http.GetStringAsync(server.BaseUrl + "/www_tarq/small.txt"));
    }
}
