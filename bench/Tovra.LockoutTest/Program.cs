using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tovra.LockoutTest;

/// <summary>
/// Clients that only hold connections against nginx (deploy/nginx) and the embedded content server, each server in
/// its own process on 127.0.0.1, while a real client asks for the version file every 100 ms on a new connection:
/// 2,100 idle keep-alive connections, 2,500 slow-header connections reopened after each cut, a slowloris of 5,000
/// (a header line every 5 s, reopened after each cut). The attackers come from 127.0.0.2, the real client from
/// 127.0.0.1. Bounded in connections and time; prints how many real requests each server answered.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class Program
{
    private const string VersionPath = "/www_tarq/Android/text/TOVGVersion.txt";
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    public static async Task<int> Main(string[] args)
    {
        if (args is ["serve-embedded", .. var serverArgs])
        {
            return await Tovra.ContentServer.Program.Main(serverArgs);
        }
        if (args is ["attack", var portText, var kind, var countText, var secondsText])
        {
            // The attacker's own process, so that its thousands of sockets do not slow the real client's.
            var hold = Attacks.Single(a => a.Kind == kind).Hold;
            await HoldConnectionsAsync(int.Parse(portText, CultureInfo.InvariantCulture), int.Parse(countText, CultureInfo.InvariantCulture), hold,
                TimeSpan.FromSeconds(int.Parse(secondsText, CultureInfo.InvariantCulture)));
            return 0;
        }
        var seconds = args is ["--seconds", var text] && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 5 and <= 300 ? s
            : args.Length == 0 ? 20 : -1;
        if (seconds < 0)
        {
            await Console.Error.WriteLineAsync("lockout test: takes --seconds 5..300 (the length of each attack), not '" + string.Join(' ', args) + "'");
            return 2;
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        var work = Path.Combine(Path.GetTempPath(), "tovra-lockout-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (root, keyFile) = Prepare(work);
            var failed = false;
            foreach (var (attack, name, connections, _) in Attacks)
            {
                foreach (var server in (string[])["nginx", "embedded"])
                {
                    await using var running = server == "nginx"
                        ? await ServerProcess.StartNginxAsync(root, keyFile, Path.Combine(work, "nginx-" + Guid.NewGuid().ToString("N")))
                        : await ServerProcess.StartEmbeddedAsync(root, keyFile);
                    var outcome = await AttackAsync(running.Port, attack, connections, TimeSpan.FromSeconds(seconds), stop.Token);
                    Console.WriteLine($"{name,-30} {server,-9} answered {outcome.Served,4}/{outcome.Asked,-4} median {outcome.MedianMs,7:F1} ms, slowest {outcome.SlowestMs,7:F1} ms; attacker connections open (median) {outcome.HeldMedian}");
                    failed |= outcome.Served < outcome.Asked;
                }
            }
            return failed ? 1 : 0;
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            await Console.Error.WriteLineAsync("lockout test: stopped");
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or SocketException or System.ComponentModel.Win32Exception)
        {
            await Console.Error.WriteLineAsync("lockout test: " + e.Message);
            return 1;
        }
        finally
        {
            if (Directory.Exists(work))
            {
                Directory.Delete(work, recursive: true);
            }
        }
    }

    private static (string Root, string KeyFile) Prepare(string work)
    {
        var root = Path.Combine(work, "content");
        Directory.CreateDirectory(Path.Combine(root, "www_tarq", "Android", "text"));
        File.WriteAllText(Path.Combine(root, "www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        var keyFile = Path.Combine(work, "url-signing.key");
        File.WriteAllText(keyFile, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)) + "\n");
        // nginx's workers run as an unprivileged user when started as root: the folders must be readable to all.
        foreach (var folder in (string[])[work, .. Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories), root])
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0x1ED);
        }
        return (root, keyFile);
    }

    private static readonly (string Kind, string Name, int Connections, Func<Socket, CancellationToken, Task> Hold)[] Attacks =
    [
        ("idle", "2,100 idle keep-alive", 2100, HoldIdleAsync),
        ("slow-headers", "2,500 slow headers, reopened", 2500, HoldSlowHeadersAsync),
        ("slowloris", "slowloris of 5,000, reopened", 5000, HoldSlowlorisAsync),
    ];

    /// <summary>Keeps <paramref name="connections"/> attacker connections up, each reopened when the server drops it, for <paramref name="length"/>.</summary>
    private static async Task HoldConnectionsAsync(int port, int connections, Func<Socket, CancellationToken, Task> hold, TimeSpan length)
    {
        using var end = new CancellationTokenSource(length);
        var open = 0;
        var attackers = Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            while (!end.IsCancellationRequested)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(Attacker, 0));
                    await socket.ConnectAsync(IPAddress.Loopback, port, end.Token);
                    Interlocked.Increment(ref open);
                    try
                    {
                        await hold(socket, end.Token);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref open);
                    }
                }
                catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
                {
                }
                // Reopen at once, as an attacker would, but without spinning on a refusing server.
                await Task.Delay(50, CancellationToken.None);
            }
        })).ToArray();
        // Tells the parent how many it holds, once a second.
        var report = Task.Run(async () =>
        {
            while (!end.IsCancellationRequested)
            {
                Console.WriteLine(Volatile.Read(ref open).ToString(CultureInfo.InvariantCulture));
                await Task.Delay(1000, CancellationToken.None);
            }
        });
        await Task.WhenAll(attackers);
        await report;
    }

    /// <summary>Runs the attack in a child process while a real client asks every 100 ms.</summary>
    private static async Task<Outcome> AttackAsync(int port, string kind, int connections, TimeSpan length, CancellationToken stop)
    {
        using var end = CancellationTokenSource.CreateLinkedTokenSource(stop);
        end.CancelAfter(length);
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in (string[])["attack", port.ToString(CultureInfo.InvariantCulture), kind, connections.ToString(CultureInfo.InvariantCulture),
            ((int)length.TotalSeconds + 1).ToString(CultureInfo.InvariantCulture)])
        {
            start.ArgumentList.Add(argument);
        }
        using var attacker = Process.Start(start) ?? throw new InvalidOperationException("the attacker could not be started");
        var open = 0;
        var reading = Task.Run(async () =>
        {
            while (await attacker.StandardOutput.ReadLineAsync(CancellationToken.None) is { } line)
            {
                Volatile.Write(ref open, int.Parse(line, CultureInfo.InvariantCulture));
            }
        }, CancellationToken.None);
        // Let the attack take hold before the real client starts.
        await Task.Delay(TimeSpan.FromSeconds(3), end.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        int served = 0, asked = 0;
        var held = new List<int>();
        var waits = new List<double>();
        while (!end.IsCancellationRequested)
        {
            asked++;
            held.Add(Volatile.Read(ref open));
            var watch = Stopwatch.StartNew();
            if (await RealRequestAsync(port))
            {
                served++;
                waits.Add(watch.Elapsed.TotalMilliseconds);
            }
            await Task.Delay(100, CancellationToken.None);
        }
        await attacker.WaitForExitAsync(CancellationToken.None);
        await reading;
        stop.ThrowIfCancellationRequested();
        held.Sort();
        waits.Sort();
        return new Outcome(served, asked, held.Count == 0 ? 0 : held[held.Count / 2],
            waits.Count == 0 ? double.NaN : waits[waits.Count / 2], waits.Count == 0 ? double.NaN : waits[^1]);
    }

    private static async Task<bool> RealRequestAsync(int port)
    {
        using var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var response = await http.GetAsync("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + VersionPath);
            return response.StatusCode == HttpStatusCode.OK && await response.Content.ReadAsStringAsync() == "1.0.0";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>One answered request, then nothing: kept alive until the server closes it.</summary>
    private static async Task HoldIdleAsync(Socket socket, CancellationToken end)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + VersionPath + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"), end);
        var buffer = new byte[4096];
        while (await socket.ReceiveAsync(buffer, SocketFlags.None, end) > 0)
        {
        }
    }

    /// <summary>Half a header, then nothing until the server cuts it.</summary>
    private static async Task HoldSlowHeadersAsync(Socket socket, CancellationToken end)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + VersionPath + " HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "), end);
        var buffer = new byte[4096];
        while (await socket.ReceiveAsync(buffer, SocketFlags.None, end) > 0)
        {
        }
    }

    /// <summary>A header line every 5 s, never the end of the headers.</summary>
    private static async Task HoldSlowlorisAsync(Socket socket, CancellationToken end)
    {
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET " + VersionPath + " HTTP/1.1\r\nHost: 127.0.0.1\r\n"), end);
        var closed = socket.ReceiveAsync(new byte[4096], SocketFlags.None, end).AsTask();
        var line = 0;
        while (!closed.IsCompleted)
        {
            await Task.WhenAny(closed, Task.Delay(5000, end));
            end.ThrowIfCancellationRequested();
            if (!closed.IsCompleted)
            {
                await socket.SendAsync(Encoding.ASCII.GetBytes("X-" + line++.ToString(CultureInfo.InvariantCulture) + ": a\r\n"), end);
            }
        }
        await closed;
    }

    private sealed record Outcome(int Served, int Asked, int HeldMedian, double MedianMs, double SlowestMs);
}
