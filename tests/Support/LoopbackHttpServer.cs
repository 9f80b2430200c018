/*
 * Serves HTTP on the loopback interface for tests, with the answer to each request chosen by a
 * handler the test passes in. The constructor starts listening and the accept loop, which gives
 * each connection a task of its own: read one request, record it, ask the handler, then reply or
 * hold the connection open. Tests watch through the request queue and the two completion sources,
 * which are filled from those tasks. One cancellation source ends the loop and the pending reads
 * and writes on dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.Testing;

/// <summary>A request as the test server saw it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>What the test server answers; null from the handler means "accept and never answer".</summary>
internal sealed record ServerReply(int Status, string Reason, string Body, params (string Name, string Value)[] Headers);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, one request per connection, so tests see
/// exactly what went over the wire and can hold a connection open without answering.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free one, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, ServerReply?> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keeps accepted clients, finished ones too, so that Dispose can close those still held. It is
    /// concurrent because the accept loop adds to it from its own task.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> clients = [];
    private readonly Task acceptLoop;

    public LoopbackHttpServer(Func<ReceivedRequest, ServerReply?> handler)
    {
        this.handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Comes last, as the loop needs a started listener and the handler in place.
        acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Completes when a connection the server held without answering is closed by the client.</summary>
    public TaskCompletionSource HeldConnectionClosed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Only the first request completes it; later ones go to the queue alone. Continuations run
    /// elsewhere, so a waiting test does not run inside the serving task and delay the reply.
    /// </summary>
    public TaskCompletionSource<ReceivedRequest> FirstRequest { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The path must bring its own leading slash, since it is joined directly to the port.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        // Cancelling first lets the accept loop and pending reads end; closing the sockets then
        // frees what is left. The wait for the loop is limited to five seconds, and its failure is
        // ignored so that it does not hide the test's own result.
        stop.Cancel();
        listener.Dispose();
        foreach (var client in clients)
        {
            client.Dispose();
        }
        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            clients.Add(client);
            // Not awaited, so a connection held without an answer does not keep the next one from
            // being accepted.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream);
            // Recorded before the handler runs, so a test can see a request that never gets an
            // answer.
            Requests.Enqueue(request);
            FirstRequest.TrySetResult(request);
            var reply = handler(request);
            if (reply is null)
            {
                var probe = new byte[1];
                // A read of 0 bytes means the client has closed its side; anything it sends before
                // that is dropped.
                while (await stream.ReadAsync(probe, stop.Token) > 0)
                {
                }
                HeldConnectionClosed.TrySetResult();
                return;
            }
            // Encoded first because Content-Length counts bytes, not characters: "é" is one
            // character but two bytes.
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
            foreach (var (name, value) in reply.Headers)
            {
                head.Append(name).Append(": ").Append(value).Append("\r\n");
            }
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
            await stream.WriteAsync(body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A connection that is reset raises an exception instead of reading 0 bytes, so the
            // source is completed here as well; stopping the server also ends up here.
            HeldConnectionClosed.TrySetResult();
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly at the blank line; a larger read could swallow
        // the start of the body, which is read from the stream separately.
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("connection closed before the request head ended");
            }
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. buffer]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // "GET /a HTTP/1.1" splits into the method "GET", the path "/a" and the version, which is
        // not used.
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Splits at the first colon only, so "Host: localhost:80" keeps its port in the value.
            // If a header is repeated, the last one wins.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (length > 0 && headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
        {
            // A client that sent this header may hold its body back until told to go on, and the
            // read below would be left waiting for it.
            await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), stop.Token);
        }
        var body = new byte[length];
        // Throws an IOException of the end-of-stream kind if the client closes early, which
        // ServeAsync catches. With length 0 it returns at once.
        await stream.ReadExactlyAsync(body, stop.Token);
        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    /// <summary>
    /// The length check comes first, since the indexes from the end would throw on fewer than four
    /// bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
