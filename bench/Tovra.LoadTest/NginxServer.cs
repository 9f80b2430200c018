/*
 * Runs nginx as a child process for the load test. StartAsync picks a port, launches the serve
 * script found beside the program and polls until a TCP connection succeeds, so the server it
 * returns is already listening. The caller owns that server and has to dispose it, which ends the
 * process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tovra.LoadTest;

/// <summary>nginx started through the repository's deploy/nginx/serve script, on 127.0.0.1, stopped with SIGTERM.</summary>
public sealed class NginxServer : IAsyncDisposable
{
    private readonly Process process;

    private NginxServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public static async Task<NginxServer> StartAsync(string contentRoot, string keyFile, string workers, string prefix)
    {
        var port = FreePort();
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "nginx", "serve")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["--root", contentRoot, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--auth-key-file", keyFile, "--prefix", prefix, "--workers", workers])
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx could not be started");
        var server = new NginxServer(process, port);
        var watch = Stopwatch.StartNew();
        // An exit is looked for before each connection attempt, so a process that fails early ends
        // the wait at once instead of after 10 s.
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
            {
                // The last line of the trimmed error output becomes the message: lines "a" and "b"
                // give "b".
                var error = (await process.StandardError.ReadToEndAsync()).Trim();
                throw new InvalidOperationException(error.Length > 0 ? error.Split('\n')[^1] : "nginx stopped at once");
            }
            if (await AcceptsAsync(port))
            {
                return server;
            }
            await Task.Delay(20);
        }
        // No caller holds the server yet, so its process has to be stopped here before throwing.
        await server.DisposeAsync();
        throw new InvalidOperationException("nginx did not answer on port " + port + " within 10 s");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // The serve script hands over to nginx, so this is nginx's master: TERM is its fast stop.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            // A master still running after 10 s is killed together with its child processes.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            try
            {
                await process.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        process.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system choose an unused port; the listener closes on return, leaving the
    /// number for nginx to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// A refused connection means not ready yet; StartAsync tries again after 20 ms.
    /// </summary>
    private static async Task<bool> AcceptsAsync(int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
