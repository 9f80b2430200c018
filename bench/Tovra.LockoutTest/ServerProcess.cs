/*
 * Starts a content server as a child process and hands it out only once it accepts TCP
 * connections. Both public start methods pick a free loopback port, build the arguments and go
 * through StartAsync, which polls until the server connects, exits or runs out of time. The caller
 * then owns the returned object and must dispose it, since disposal is what stops the child.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tovra.LockoutTest;

/// <summary>A content server in a child process on 127.0.0.1 (nginx through deploy/nginx/serve, or this tool serving the embedded server), stopped with SIGTERM.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public static Task<ServerProcess> StartNginxAsync(string root, string keyFile, string prefix)
    {
        var port = FreePort();
        return StartAsync(Path.Combine(AppContext.BaseDirectory, "nginx", "serve"), port,
            ["--root", root, "--port", port.ToString(CultureInfo.InvariantCulture), "--auth-key-file", keyFile, "--prefix", prefix, "--workers", "auto"]);
    }

    public static Task<ServerProcess> StartEmbeddedAsync(string root, string keyFile)
    {
        var port = FreePort();
        return StartAsync(Environment.ProcessPath!, port,
            ["serve-embedded", "--root", root, "--urls", "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--auth-key-file", keyFile]);
    }

    private static async Task<ServerProcess> StartAsync(string executable, int port, string[] arguments)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException(executable + " could not be started");
        // Keeps reading standard output and discards it, because a child that fills a redirected
        // pipe nobody reads would block on its next write.
        _ = process.StandardOutput.ReadToEndAsync();
        var server = new ServerProcess(process, port);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Checked before connecting, so a server that dies at startup reports its own last
            // error line instead of using up the 10 s.
            if (process.HasExited)
            {
                var error = (await process.StandardError.ReadToEndAsync()).Trim();
                throw new InvalidOperationException(error.Length > 0 ? error.Split('\n')[^1] : Path.GetFileName(executable) + " stopped at once");
            }
            if (await AcceptsAsync(port))
            {
                return server;
            }
            await Task.Delay(20);
        }
        // The caller never receives this instance on a time-out, so the child has to be stopped
        // here or it would keep running.
        await server.DisposeAsync();
        throw new InvalidOperationException(Path.GetFileName(executable) + " did not answer on port " + port + " within 10 s");
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // Process.Kill would send SIGKILL on Unix; the kill command sends SIGTERM, which lets
            // the server shut down by itself. Only after 10 s is the whole process tree killed.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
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

    private static int FreePort()
    {
        // Port 0 lets the system choose; the real number is known only after Start. Disposing the
        // listener on return frees the port for the child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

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
