using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tovra.Engine.Hosting;
using Tovra.Engine.Tests.Runtime;
using WebRequest = Tovra.Engine.WebRequest;

namespace Tovra.Engine.Tests.Networking;

[Collection("Engine")]
public class WebRequestTests
{
    /// <summary>
    /// Wall-clock limit for waits on real network work, so that a lost reply fails the test instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Get_delivers_body_status_and_headers()
    {
        using var scope = TestEngine.Start();
        // The body holds characters outside ASCII, so a wrong text decoding or a count of
        // characters instead of bytes would show.
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "1.0.7 — ünï", ("X-Build", "42")));
        using var request = WebRequest.Get(server.Url("/version.txt?v=1"));
        request.SetRequestHeader("X-Token", "abc");
        var completions = 0;

        var operation = request.SendWebRequest();
        // The handler is attached after sending and must still run. The two extra polls below must
        // not raise it again, so the count stays at 1.
        operation.completed += _ => completions++;
        await PollUntilDone(request);
        operation.Poll();
        operation.Poll();

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("1.0.7 — ünï", request.downloadHandler.text);
        Assert.Equal(Encoding.UTF8.GetBytes("1.0.7 — ünï"), request.downloadHandler.data);
        Assert.Equal((ulong)request.downloadHandler.data!.Length, request.downloadedBytes);
        // The server sent X-Build; the lookup ignores case.
        Assert.Equal("42", request.GetResponseHeader("x-build"));
        Assert.Equal(1f, operation.progress);
        Assert.Equal(1, completions);
        var received = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/version.txt?v=1", "abc"), (received.Method, received.Path, received.Headers["X-Token"]));
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(503, "Service Unavailable")]
    public async Task Http_error_status_is_a_protocol_error_with_the_status_line(int status, string reason)
    {
        using var scope = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(status, reason, "nope"));
        using var request = WebRequest.Get(server.Url("/missing"));

        // The exchange itself succeeds here, so the status code and the body stay readable
        // although the result is an error.
        request.SendWebRequest();
        await PollUntilDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        Assert.Equal("nope", request.downloadHandler.text);
    }

    [Fact]
    public async Task Refused_connection_is_a_connection_error()
    {
        using var scope = TestEngine.Start();
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody behind it, so connecting to it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");

        request.SendWebRequest();
        await PollUntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Cannot connect to destination host", request.error);
        // No response arrived: the code stays 0 and data is null, yet text is an empty string
        // rather than null.
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.downloadHandler.data);
        Assert.Equal(string.Empty, request.downloadHandler.text);
    }

    [Fact]
    public async Task Time_out_is_measured_on_the_engine_clock_and_cancels_the_call()
    {
        using var scope = TestEngine.Start();
        // Moves the clock well past 30 before sending, so a time-out counted from engine start
        // instead of from the send would fire at once.
        scope.Step(1000f);
        using var server = new LoopbackHttpServer(_ => null);
        using var request = await SendUnanswered(server, timeout: 30);

        scope.Step(29.9f);
        Assert.False(request.isDone);
        Assert.Equal(WebRequestResult.InProgress, request.result);

        // 29.9 + 0.2 = 30.1 seconds since the send, just past the limit of 30.
        scope.Step(0.2f);
        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // The server sees its connection close, which proves that the network call was cancelled
        // and not merely reported as finished.
        await server.HeldConnectionClosed.Task.WaitAsync(RealTimeLimit);
    }

    [Fact]
    public async Task Without_a_time_out_a_request_waits_until_disposed()
    {
        using var scope = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => null);
        // Zero means no time-out. There is no using here because the Dispose call below is the
        // step under test.
        var request = await SendUnanswered(server, timeout: 0);

        scope.Step(1e6f);
        Assert.False(request.isDone);

        request.Dispose();
        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
        await server.HeldConnectionClosed.Task.WaitAsync(RealTimeLimit);
    }

    [Fact]
    public async Task A_host_supplied_clock_replaces_the_engine_clock()
    {
        using var scope = TestEngine.Start();
        var now = 5.0;
        // The source is replaced before sending, so the start time and the later readings come
        // from the same clock.
        WebRequestClock.Source = () => now;
        using var server = new LoopbackHttpServer(_ => null);
        using var request = await SendUnanswered(server, timeout: 1);

        // Ten engine seconds exceed the time-out of 1, but the engine clock no longer counts for
        // this request.
        scope.Step(10f);
        Assert.False(request.isDone);
        // The clock goes from 5 to 6, so the elapsed time equals the time-out, and reaching the
        // limit is enough. No engine step lies between this and the next line, so reading error
        // has to reveal the expiry.
        now += 1;
        Assert.Equal("Request timeout", request.error);
    }

    [Fact]
    public async Task A_coroutine_yielding_the_send_resumes_once_the_response_is_in()
    {
        using var scope = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "1.0.7"));
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>();
        fetcher.StartCoroutine(fetcher.Fetch(server.Url("/version.txt")));

        var limit = DateTime.UtcNow + RealTimeLimit;
        // Text stays null until the coroutine passes its yield. Stepping the engine lets the
        // coroutine resume, and the delay gives the socket real time to deliver the reply.
        while (fetcher.Text is null)
        {
            Assert.True(DateTime.UtcNow < limit, "coroutine did not resume in time");
            scope.Step(1f / 60f);
            await Task.Delay(10);
        }

        Assert.Equal("1.0.7", fetcher.Text);
    }

    [Theory]
    [InlineData(true, "100-continue")]
    [InlineData(false, null)]
    public async Task Continue_handshake_follows_the_setting(bool useHttpContinue, string? expect)
    {
        using var scope = TestEngine.Start();
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "OK", "stored"));
        using var request = WebRequest.Post(server.Url("/upload"), "name=tovra&score=10");
        request.useHttpContinue = useHttpContinue;

        request.SendWebRequest();
        await PollUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        var received = Assert.Single(server.Requests);
        // GetValueOrDefault gives null when the header is absent, which is what the false case
        // expects. The body must arrive whole in both cases.
        Assert.Equal(expect, received.Headers.GetValueOrDefault("Expect"));
        Assert.Equal("name=tovra&score=10", Encoding.UTF8.GetString(received.Body));
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
    }

    [Fact]
    public void A_request_is_sent_once_and_its_headers_are_fixed_after_sending()
    {
        using var scope = TestEngine.Start();
        // The URL fails to parse, so the request finishes inside SendWebRequest; no server and no
        // polling are needed.
        using var request = WebRequest.Get("not a url");

        request.SendWebRequest();

        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Malformed URL", request.error);
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    /// <summary>
    /// A line break in a name or value would end the header line and begin another one. A colon
    /// inside the name and an empty name are refused as well.
    /// </summary>
    [Theory]
    [InlineData("X-Name", "value\r\nX-Injected: 1")]
    [InlineData("X-Name\r\nX-Injected", "1")]
    [InlineData("X-Name:", "1")]
    [InlineData("", "1")]
    public void Header_names_and_values_cannot_carry_line_breaks(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1/");
        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    /// <summary>Sends to a server that holds the request without answering; returns once the server has it.</summary>
    private static async Task<WebRequest> SendUnanswered(LoopbackHttpServer server, int timeout)
    {
        var request = WebRequest.Get(server.Url("/slow"));
        request.timeout = timeout;
        request.SendWebRequest();
        // Waits until the request is in flight, so that later clock steps act on a pending call.
        // The caller owns the returned request and disposes it.
        await server.FirstRequest.Task.WaitAsync(RealTimeLimit);
        return request;
    }

    [Theory]
    [InlineData("Content-Length: 2000000000", 1024L * 1024)] // a length claimed, then bytes trickling
    [InlineData("Transfer-Encoding: chunked", 1024L)] // an endless body
    public async Task A_body_beyond_the_bound_fails_the_request_without_holding_it(string framing, long bound)
    {
        using var scope = TestEngine.Start();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
#pragma warning disable CA2025 // the serving task is awaited below, before the listener is disposed
        var serving = EndlessAsync(listener, framing);
#pragma warning restore CA2025
        using var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/version.txt");
        request.maxResponseBytes = bound;
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        request.SendWebRequest();
        await PollUntilDone(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal($"Response exceeds the size limit of {bound} bytes", request.error);
        Assert.True(request.downloadedBytes <= (ulong)bound);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 64L * 1024 * 1024, "the claimed length was allocated");
        await serving;
    }

    /// <summary>Answers one request with <paramref name="framing"/> and then sends bytes until the client goes (or the time limit).</summary>
    private static async Task EndlessAsync(TcpListener listener, string framing)
    {
        using var limit = new CancellationTokenSource(RealTimeLimit);
        var stop = limit.Token;
        try
        {
            using var client = await listener.AcceptTcpClientAsync(stop);
            var stream = client.GetStream();
            var head = new byte[4096];
            await stream.ReadAtLeastAsync(head, 1, throwOnEndOfStream: false, stop);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n" + framing + "\r\n\r\n"), stop);
            var chunked = framing.StartsWith("Transfer-Encoding", StringComparison.Ordinal);
            var piece = Encoding.ASCII.GetBytes(chunked ? "400\r\n" + new string('9', 1024) + "\r\n" : new string('9', 1024));
            while (!stop.IsCancellationRequested)
            {
                await stream.WriteAsync(piece, stop);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The client gave up, as it should.
        }
    }

    /// <summary>
    /// Reads isDone every 10 ms without stepping the engine, so engine time stands still while the
    /// network works.
    /// </summary>
    private static async Task PollUntilDone(WebRequest request)
    {
        var limit = DateTime.UtcNow + RealTimeLimit;
        while (!request.isDone)
        {
            Assert.True(DateTime.UtcNow < limit, "request did not finish in time");
            await Task.Delay(10);
        }
    }

    private sealed class Fetcher : Script
    {
        public string? Text { get; private set; }

        public IEnumerator Fetch(string url)
        {
            // The using spans the yield: the request stays open while the coroutine is suspended
            // and is disposed after Text has been copied out.
            using var request = WebRequest.Get(url);
            yield return request.SendWebRequest();
            Text = request.downloadHandler.text;
        }
    }
}
