using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Packages.Tests.Support;
using Xunit.Abstractions;

namespace Tovra.Packages.Tests;

/// <summary>Clients that hold connections without reading must not pile up in the server: a handful, on loopback, for seconds.</summary>
public sealed class ContentServerConnectionTests(ITestOutputHelper output) : IDisposable
{
    private const string BigFile = "/TEST/Android/TOVRA/V1.0.0/big.bundle";
    private const long BigFileLength = 64L * 1024 * 1024;

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private async Task<ContentServerHost> StartAsync(long maxConnections = 2048)
    {
        Directory.CreateDirectory(dir.Combine("TEST", "Android", "TOVRA", "V1.0.0"));
        Directory.CreateDirectory(dir.Combine("www_tarq", "Android", "text"));
        await File.WriteAllTextAsync(dir.Combine("www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        using (var big = File.Create(dir.Combine("TEST", "Android", "TOVRA", "V1.0.0", "big.bundle")))
        {
            big.SetLength(BigFileLength);
        }
        return await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = dir.Path,
            AuthSecret = TestServer.Secret,
            MaxConnections = maxConnections,
            // Fast enough to cut within seconds here: the rate counts the megabytes a loopback socket buffer takes in.
            MinResponseBytesPerSecond = 1024 * 1024,
            MinResponseDataRateGrace = TimeSpan.FromSeconds(2),
        });
    }

    private static async Task<Socket> ConnectAsync(ContentServerHost server, string path)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 8192 };
        await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        return socket;
    }

    /// <summary>Reads until the server closes the connection or <paramref name="limit"/> passes; the byte count.</summary>
    private static async Task<long> DrainAsync(Socket socket, TimeSpan limit)
    {
        var buffer = new byte[256 * 1024];
        long total = 0;
        using var cts = new CancellationTokenSource(limit);
        try
        {
            while (true)
            {
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
                if (read == 0)
                {
                    return total;
                }
                total += read;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return total;
        }
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_disconnected()
    {
        await using var server = await StartAsync();
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                sockets.Add(await ConnectAsync(server, AuthKey.Sign(BigFile, TestServer.Secret, DateTimeOffset.UtcNow)));
            }
            var clock = Stopwatch.StartNew();
            // Reading nothing for a while, then everything that is still coming: a cut connection ends short of the file.
            await Task.Delay(TimeSpan.FromSeconds(9));
            foreach (var socket in sockets)
            {
                var received = await DrainAsync(socket, TimeSpan.FromSeconds(10));
                output.WriteLine($"received {received} bytes after {clock.Elapsed}");
                Assert.True(received < BigFileLength, "a client that read nothing for 9 s still got the whole file");
            }
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task At_the_limit_the_oldest_idle_connection_makes_room()
    {
        await using var server = await StartAsync(maxConnections: 4);
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                held.Add(await ConnectAsync(server, "/www_tarq/Android/text/TOVGVersion.txt"));
            }
            // Each held connection has had its answer, so all four are open and idle on the server now.
            foreach (var socket in held)
            {
                var buffer = new byte[4096];
                Assert.True(await socket.ReceiveAsync(buffer) > 0);
            }
            // The client has its answer a moment before the server has finished the request: until then a
            // connection is busy, not idle, and the newcomer is refused. Try again for a little while.
            var served = false;
            for (var attempt = 0; attempt < 50 && !served; attempt++)
            {
                using var extra = await ConnectAsync(server, "/www_tarq/Android/text/TOVGVersion.txt");
                served = await DrainAsync(extra, TimeSpan.FromSeconds(1)) > 0;
                if (!served)
                {
                    await Task.Delay(20);
                }
            }
            Assert.True(served, "a new client was refused although every held connection was idle");

            // One idle connection made room (the oldest that had finished its request), the others are still open.
            var closed = 0;
            for (var wait = 0; wait < 100 && closed == 0; wait++)
            {
                closed = held.Count(socket => socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
                await Task.Delay(closed == 0 ? 20 : 0);
            }
            Assert.Equal(1, closed);
        }
        finally
        {
            held.ForEach(s => s.Dispose());
        }
    }
}
