/*
 * Listens on a loopback port, opens one connection to the target for each client it accepts, and
 * copies bytes with one loop per direction. The request loop records each request and, if it
 * matches the armed hold, writes the byte limit and release token into the state shared with the
 * response loop. The response loop counts body bytes against that limit, signals Holding and
 * waits. A test calls HoldNext, starts a transfer, awaits Holding and then calls DropHeld, which
 * ends the wait and with it the connection.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// A byte-for-byte TCP relay on 127.0.0.1 in front of a content server, whichever it is: it records each request
/// (path and Range) and can hold a response after a number of body bytes, so that a test can interrupt or cut
/// a transfer the same way on every server. The client sends one request at a time on a connection (no
/// pipelining), so the bytes coming back after a request are that request's response.
/// </summary>
internal sealed class FaultRelay : IAsyncDisposable
{
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener listener;
    private readonly int targetPort;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<TcpClient, byte> connections = new();
    private readonly Task acceptLoop;
    /// <summary>
    /// Guards the armed hold, Holding and the held source, which the test and the request loops of
    /// several connections touch.
    /// </summary>
    private readonly object gate = new();
    private CancellationTokenSource held = new();
    private string? holdSuffix;
    private long holdAfter;

    public FaultRelay(int targetPort, int port = 0)
    {
        this.targetPort = targetPort;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        // Read after Start: with port 0 the system picks the number only when binding.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public ConcurrentQueue<RelayedRequest> Requests { get; } = new();

    /// <summary>Completes when a held response has passed its bytes and is being held.</summary>
    public TaskCompletionSource Holding { get; private set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The next request whose path ends with <paramref name="pathSuffix"/> gets <paramref name="bodyBytes"/> of its body, then nothing more until <see cref="DropHeld"/>.</summary>
    public void HoldNext(string pathSuffix, long bodyBytes)
    {
        lock (gate)
        {
            holdSuffix = pathSuffix;
            holdAfter = bodyBytes;
            // A completed source cannot be reset, so each hold gets a new one; read Holding after
            // this call, not before.
            Holding = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    /// <summary>Cuts the held connection, as a dropped network does.</summary>
    public void DropHeld()
    {
        lock (gate)
        {
            // Connections took their token from this source when their request matched, so they
            // are released together; the new source leaves later holds unaffected.
            held.Cancel();
            held.Dispose();
            held = new CancellationTokenSource();
        }
    }

    public int CountFor(string pathSuffix) => Requests.Count(r => r.Path.EndsWith(pathSuffix, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Dispose();
        foreach (var connection in connections.Keys)
        {
            connection.Dispose();
        }
        try
        {
            // Cancelling stop makes a pending accept throw OperationCanceledException, which
            // AcceptAsync does not catch, so it arrives here.
            await acceptLoop;
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
        DropHeld();
        stop.Dispose();
        held.Dispose();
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
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var server = new TcpClient();
        connections[client] = 0;
        connections[server] = 0;
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, targetPort, stop.Token);
            var state = new ConnectionState();
            var up = ForwardRequestsAsync(client.GetStream(), server.GetStream(), state);
            var down = ForwardResponsesAsync(server.GetStream(), client.GetStream(), state);
            // The first loop to end, by end of stream, error or release, ends the relay; WhenAny
            // does not rethrow its exception.
            await Task.WhenAny(up, down);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // One side went away; the other is closed below.
        }
        finally
        {
            connections.TryRemove(client, out _);
            connections.TryRemove(server, out _);
            // A zero linger time makes the close send a reset instead of an orderly end, so the
            // client sees a broken connection.
            client.Client.LingerState = new LingerOption(true, 0);
            client.Dispose();
        }
    }

    private async Task ForwardRequestsAsync(NetworkStream from, NetworkStream to, ConnectionState state)
    {
        var buffer = new byte[16 * 1024];
        var head = new List<byte>();
        while (true)
        {
            var read = await from.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return;
            }
            // Requests are GETs without a body: every head ends at an empty line.
            head.AddRange(buffer.AsSpan(0, read));
            int end;
            // A head may arrive over several reads, its first part waiting in the list, and one
            // read may complete more than one head.
            while ((end = IndexOf(head, HeadEnd)) >= 0)
            {
                var request = Parse(Encoding.ASCII.GetString([.. head.Take(end)]));
                head.RemoveRange(0, end + HeadEnd.Length);
                Requests.Enqueue(request);
                // The hold is set before the request bytes are forwarded below, so the response
                // cannot arrive ahead of it. Clearing the suffix makes it apply to one request
                // only.
                lock (gate)
                {
                    if (holdSuffix is not null && request.Path.EndsWith(holdSuffix, StringComparison.Ordinal))
                    {
                        state.HoldAfter = holdAfter;
                        state.Holding = Holding;
                        state.Release = held.Token;
                        holdSuffix = null;
                    }
                }
            }
            await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
        }
    }

    private async Task ForwardResponsesAsync(NetworkStream from, NetworkStream to, ConnectionState state)
    {
        var buffer = new byte[16 * 1024];
        var matched = 0;
        var inBody = false;
        long remaining = 0;
        while (true)
        {
            var read = await from.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return;
            }
            var pass = read;
            if (state.HoldAfter >= 0)
            {
                var i = 0;
                for (; i < read && !inBody; i++)
                {
                    // Counts how many bytes of the empty-line marker have matched so far, across
                    // reads too. On a mismatch a carriage return may itself start a new match,
                    // hence 1 instead of 0.
                    matched = buffer[i] == HeadEnd[matched] ? matched + 1 : (buffer[i] == HeadEnd[0] ? 1 : 0);
                    if (matched == HeadEnd.Length)
                    {
                        inBody = true;
                        remaining = state.HoldAfter;
                    }
                }
                if (inBody)
                {
                    // With a 200-byte head, a limit of 300 and a 1000-byte read, i is 200, pass
                    // becomes 500 and remaining drops to 0. The hold needs at least one byte
                    // beyond the limit.
                    if (read - i > remaining)
                    {
                        pass = i + (int)remaining;
                    }
                    remaining -= Math.Min(remaining, read - i);
                }
            }
            await to.WriteAsync(buffer.AsMemory(0, pass), stop.Token);
            if (pass < read)
            {
                // Signalled only after the allowed bytes were written. The delay has no end of its
                // own: DropHeld or disposal cancels it, and the exception ends this loop.
                await to.FlushAsync(stop.Token);
                state.Holding!.TrySetResult();
                using var either = CancellationTokenSource.CreateLinkedTokenSource(stop.Token, state.Release);
                await Task.Delay(Timeout.Infinite, either.Token);
            }
        }
    }

    private static RelayedRequest Parse(string head)
    {
        var lines = head.Split("\r\n");
        // For "GET /a/b.bin?k=1 HTTP/1.1" the target is "/a/b.bin?k=1" and the path "/a/b.bin";
        // without the query, suffix matches also work on signed URLs. A missing Range header gives
        // an empty string.
        var target = lines[0].Split(' ')[1];
        var query = target.IndexOf('?', StringComparison.Ordinal);
        var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase));
        return new RelayedRequest(query < 0 ? target : target[..query], range is null ? "" : range["Range:".Length..].Trim());
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (var i = 0; i + pattern.Length <= data.Count; i++)
        {
            var found = true;
            for (var j = 0; j < pattern.Length && found; j++)
            {
                found = data[i + j] == pattern[j];
            }
            if (found)
            {
                return i;
            }
        }
        return -1;
    }

    private sealed class ConnectionState
    {
        /// <summary>
        /// -1 means no hold, and the response loop then skips scanning; 0 holds at the first body
        /// byte.
        /// </summary>
        public long HoldAfter { get; set; } = -1;

        public TaskCompletionSource? Holding { get; set; }

        public CancellationToken Release { get; set; }
    }
}
