using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// nginx as a child process: the repository's config template filled into a temporary prefix folder (content
/// root, a port picked here, the validity window), the signing key passed only through nginx's environment.
/// </summary>
internal sealed class NginxContentServer(string contentRoot, string secret, long windowSeconds) : LoopbackContentServer
{
    private readonly TempDir prefix = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> errors = new();
    private Process? process;
    private int port;

    public override int Port => port;

    /// <summary>What nginx wrote to standard error and to its error log (kept in the prefix folder).</summary>
    public string ErrorLog => string.Join('\n', errors) + "\n"
        + (File.Exists(prefix.Combine("logs", "error.log")) ? File.ReadAllText(prefix.Combine("logs", "error.log")) : "");

    public override async Task StartAsync()
    {
        // A freshly picked port can be taken by someone else before nginx binds it: pick again then.
        for (var attempt = 1; ; attempt++)
        {
            var fixedPort = port != 0;
            if (!fixedPort)
            {
                port = FreePort();
            }
            WriteConfig();
            if (await TryStartAsync())
            {
                return;
            }
            if (fixedPort || attempt == 3)
            {
                throw new InvalidOperationException("nginx did not start on port " + port + ":\n" + ErrorLog);
            }
            port = 0;
        }
    }

    public override async Task StopAsync()
    {
        if (process is null)
        {
            return;
        }
        if (!process.HasExited)
        {
            // "-s stop" sends the master its stop signal through the pid file, as an init system would.
            using (var signal = Process.Start(Start("-s", "stop"))!)
            {
                await signal.WaitForExitAsync();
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
        process = null;
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        process?.Dispose();
        prefix.Dispose();
    }

    private async Task<bool> TryStartAsync()
    {
        File.Delete(prefix.Combine("logs", "error.log"));
        File.Delete(prefix.Combine("nginx.pid"));
        var start = Start("-g", "daemon off;");
        start.RedirectStandardError = true;
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
            {
                process.Dispose();
                process = null;
                return false;
            }
            // nginx writes its pid file once it holds the port, so a listener of someone else's is not taken for it.
            if (File.Exists(prefix.Combine("nginx.pid")) && await AcceptsAsync())
            {
                return true;
            }
            await Task.Delay(20);
        }
        process.Kill(entireProcessTree: true);
        return false;
    }

    private ProcessStartInfo Start(params string[] extra)
    {
        var start = new ProcessStartInfo(NginxInstallation.Executable!) { UseShellExecute = false };
        foreach (var argument in (string[])["-p", prefix.Path + "/", "-c", prefix.Combine("nginx.conf"), .. extra])
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["TOVRA_URL_SIGNING_KEY"] = secret;
        return start;
    }

    private void WriteConfig()
    {
        Directory.CreateDirectory(prefix.Combine("logs"));
        Directory.CreateDirectory(prefix.Combine("temp"));
        var config = File.ReadAllText(Path.Combine(NginxInstallation.ConfigFolder, "tovra-content.conf.template"))
            .Replace("{{CONTENT_ROOT}}", Path.GetFullPath(contentRoot), StringComparison.Ordinal)
            .Replace("{{LISTEN}}", "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{LUA_DIR}}", NginxInstallation.ConfigFolder, StringComparison.Ordinal)
            .Replace("{{AUTH_WINDOW}}", windowSeconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{WORKERS}}", "1", StringComparison.Ordinal)
            .Replace("{{ACCESS_LOG}}", "off", StringComparison.Ordinal);
        File.WriteAllText(prefix.Combine("nginx.conf"), config);
    }

    private async Task<bool> AcceptsAsync()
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

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var free = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return free;
    }
}
