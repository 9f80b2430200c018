/*
 * Answers HTTP requests over real loopback sockets with whatever the handler returns. The
 * constructor starts listening and launches AcceptAsync, which hands each connection to its own
 * unawaited ServeAsync; that reads the request head, records the path, asks the handler and closes
 * the connection. Connections are served concurrently, so a handler may run on several threads at
 * once. Dispose cancels the shared token, which ends the accept loop and pending reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.Shell.Tests;

/// <summary>What the test server answers; null from the handler means "accept and never answer".</summary>
internal sealed record ServerReply(int Status, string Reason, string Body);

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, one request per connection.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the operating system pick a free port, so parallel servers do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, ServerReply?> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = [];
    private readonly Task acceptLoop;

    /// <param name="handler">the reply for a request path (with its query)</param>
    public LoopbackHttpServer(Func<string, ServerReply?> handler)
    {
        this.handler = handler;
        listener.Start();
        // Read after Start, because only a bound listener knows its real port.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>The request paths, with their queries, in arrival order.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var client in clients)
        {
            client.Dispose();
        }
        // Waits at most five seconds, and for the accept loop alone; running ServeAsync calls end
        // through the token or their disposed clients.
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
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPathAsync(stream);
            Paths.Enqueue(path);
            var reply = handler(path);
            if (reply is null)
            {
                // Holds the connection open by discarding input until the client closes it (a read
                // of 0) or the server stops.
                var probe = new byte[1];
                while (await stream.ReadAsync(probe, stop.Token) > 0)
                {
                }
                return;
            }
            // Encoded first because Content-Length counts bytes, not characters: "é" is one
            // character but two bytes.
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head; a request body is left
        // unread.
        while (!(buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("connection closed before the request head ended");
            }
            buffer.Add(one[0]);
        }
        // "GET /a?x=1 HTTP/1.1" splits at spaces, so index 1 is "/a?x=1".
        return Encoding.ASCII.GetString([.. buffer]).Split(' ')[1];
    }
}
