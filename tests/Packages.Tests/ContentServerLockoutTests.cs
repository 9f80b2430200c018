using System.Net;
using System.Net.Sockets;
using System.Text;
using Tovra.ContentServer;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>
/// Clients that only hold connections, from their own loopback addresses, must not lock real clients out. The
/// limits are scaled down (a cap of 64, 16 per address) so that a few hundred sockets show what thousands would.
/// </summary>
public sealed class ContentServerLockoutTests : IDisposable
{
    private const string VersionFile = "/www_tarq/Android/text/TOVGVersion.txt";
    private const int Cap = 64;
    private const int PerAddress = 16;

    private readonly TempDir dir = new();
    private readonly List<Socket> attackers = [];

    public void Dispose()
    {
        attackers.ForEach(s => s.Dispose());
        dir.Dispose();
    }

    public enum Attack
    {
        /// <summary>Each connection gets one answer and then waits, kept alive.</summary>
        IdleKeepAlive,

        /// <summary>Each connection sends half a request's headers and nothing more.</summary>
        SlowHeaders,
    }

    private async Task<ContentServerHost> StartAsync()
    {
        Directory.CreateDirectory(dir.Combine("www_tarq", "Android", "text"));
        await File.WriteAllTextAsync(dir.Combine("www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        return await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = dir.Path,
            AuthSecret = TestServer.Secret,
            MaxConnections = Cap,
            MaxConnectionsPerAddress = PerAddress,
        });
    }

    /// <summary>Opens <paramref name="count"/> connections from <paramref name="source"/>, each held as <paramref name="attack"/> says.</summary>
    private async Task HoldAsync(ContentServerHost server, IPAddress source, int count, Attack attack)
    {
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            attackers.Add(socket);
            socket.Bind(new IPEndPoint(source, 0));
            await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
            if (attack == Attack.IdleKeepAlive)
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + VersionFile + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
                // The answer or a refusal (0 bytes, or a reset): either way the connection is where the server put it.
                try
                {
                    using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    await socket.ReceiveAsync(new byte[4096], SocketFlags.None, wait.Token);
                }
                catch (SocketException)
                {
                }
            }
            else
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + VersionFile + " HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "));
            }
        }
    }

    /// <summary>How many of <paramref name="requests"/> plain requests from 127.0.0.1, one connection each, are answered 200.</summary>
    private static async Task<int> RealClientsServedAsync(ContentServerHost server, int requests)
    {
        var served = 0;
        for (var i = 0; i < requests; i++)
        {
            using var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
            using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
            try
            {
                using var response = await http.GetAsync(server.BaseUrl + VersionFile);
                served += response.StatusCode == HttpStatusCode.OK && await response.Content.ReadAsStringAsync() == "1.0.0" ? 1 : 0;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
        }
        return served;
    }

    private static IPAddress Loopback(int n) => new([127, 0, (byte)(n / 250), (byte)(2 + (n % 250))]);

    [Theory]
    [InlineData(Attack.IdleKeepAlive)]
    [InlineData(Attack.SlowHeaders)]
    public async Task One_address_holding_many_connections_takes_only_its_share(Attack attack)
    {
        await using var server = await StartAsync();
        await HoldAsync(server, Loopback(0), 5 * Cap, attack);

        Assert.Equal(20, await RealClientsServedAsync(server, 20));
    }

    [Fact]
    public async Task Idle_keep_alive_connections_from_many_addresses_make_room_for_new_clients()
    {
        await using var server = await StartAsync();
        for (var n = 0; n < 2 * Cap / PerAddress; n++)
        {
            await HoldAsync(server, Loopback(n), PerAddress, Attack.IdleKeepAlive);
        }

        Assert.Equal(20, await RealClientsServedAsync(server, 20));
    }

    [Fact]
    public async Task A_slowloris_reopened_after_each_cut_still_leaves_room()
    {
        await using var server = await StartAsync();
        // Three waves, each reopening what the server refused or cut, with real requests in between.
        var served = 0;
        for (var wave = 0; wave < 3; wave++)
        {
            attackers.RemoveAll(s =>
            {
                var closed = s.Poll(0, SelectMode.SelectRead) && s.Available == 0;
                if (closed)
                {
                    s.Dispose();
                }
                return closed;
            });
            await HoldAsync(server, Loopback(0), 2 * Cap, Attack.SlowHeaders);
            served += await RealClientsServedAsync(server, 10);
        }

        Assert.Equal(30, served);
    }

    [Fact]
    public async Task When_every_slot_is_busy_a_new_connection_is_closed_at_once()
    {
        await using var server = await StartAsync();
        for (var n = 0; n < Cap / PerAddress; n++)
        {
            await HoldAsync(server, Loopback(n), PerAddress, Attack.SlowHeaders);
        }
        // The last connections opened may still be on their way in: wait until the server turns one away.
        for (var attempt = 0; attempt < 50 && await RealClientsServedAsync(server, 1) > 0; attempt++)
        {
            await Task.Delay(20);
        }

        Assert.Equal(0, await RealClientsServedAsync(server, 3));
    }
}
