using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tovra.Testing;

/// <summary>What an nginx run serves and how: the content root, the URL-signing key, the validity window, its workers.</summary>
internal sealed record NginxSettings(string ContentRoot, string Secret)
{
    public long AuthWindowSeconds { get; init; } = 1800;

    /// <summary>A number of worker processes, or "auto" for one per core.</summary>
    public string Workers { get; init; } = "1";

    /// <summary>Whether requests are logged (to logs/access.log in the prefix folder).</summary>
    public bool AccessLog { get; init; }

    /// <summary>The config template of deploy/nginx: the content root's, or the edge's in front of a bucket.</summary>
    public string Template { get; init; } = "tovra-content.conf.template";

    /// <summary>Values of the template's own {{NAME}} fields (the edge's origin and cache size).</summary>
    public IReadOnlyDictionary<string, string> Values { get; init; } = new Dictionary<string, string>();
}

/// <summary>
/// nginx as a child process on 127.0.0.1: the repository's config template (deploy/nginx, copied beside the
/// program) filled into a prefix folder, the signing key passed only through nginx's environment, started in
/// the foreground and stopped with its stop signal. Stopping and starting again keeps the port.
/// </summary>
internal sealed class NginxProcess(NginxSettings settings, string prefixFolder) : IAsyncDisposable
{
    private readonly ConcurrentQueue<string> errors = new();
    private Process? process;

    public int Port { get; private set; }

    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>What nginx wrote to standard error and to its error log.</summary>
    public string ErrorLog => string.Join('\n', errors) + "\n" + (File.Exists(InPrefix("logs", "error.log")) ? File.ReadAllText(InPrefix("logs", "error.log")) : "");

    /// <summary>Starts nginx and waits until it holds its port (the same port as before, after a first start).</summary>
    public async Task StartAsync()
    {
        if (NginxInstallation.MissingReason is { } missing)
        {
            throw new InvalidOperationException(missing);
        }
        // A freshly picked port can be taken by someone else before nginx binds it: pick again then.
        for (var attempt = 1; ; attempt++)
        {
            var fixedPort = Port != 0;
            if (!fixedPort)
            {
                Port = FreePort();
            }
            WriteConfig();
            if (await TryStartAsync())
            {
                return;
            }
            if (fixedPort || attempt == 3)
            {
                throw new InvalidOperationException("nginx did not start on port " + Port.ToString(CultureInfo.InvariantCulture) + ":\n" + ErrorLog);
            }
            Port = 0;
        }
    }

    /// <summary>Stops nginx in order ("-s stop", as an init system would), killing it only after 10 s.</summary>
    public async Task StopAsync()
    {
        if (process is null)
        {
            return;
        }
        if (!process.HasExited)
        {
            var stop = Command("-s", "stop");
            // Its one notice ("signal process started") is no news.
            stop.RedirectStandardError = true;
            using (var signal = Process.Start(stop)!)
            {
                await signal.StandardError.ReadToEndAsync();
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

    public async ValueTask DisposeAsync() => await StopAsync();

    private string InPrefix(params string[] parts) => Path.Combine([prefixFolder, .. parts]);

    private async Task<bool> TryStartAsync()
    {
        File.Delete(InPrefix("logs", "error.log"));
        File.Delete(InPrefix("nginx.pid"));
        var start = Command("-g", "daemon off;");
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
            if (File.Exists(InPrefix("nginx.pid")) && await AcceptsAsync(Port))
            {
                return true;
            }
            await Task.Delay(20);
        }
        process.Kill(entireProcessTree: true);
        return false;
    }

    private ProcessStartInfo Command(params string[] extra)
    {
        var start = new ProcessStartInfo(NginxInstallation.Executable!) { UseShellExecute = false };
        foreach (var argument in (string[])["-p", prefixFolder + "/", "-c", InPrefix("nginx.conf"), .. extra])
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["TOVRA_URL_SIGNING_KEY"] = settings.Secret;
        return start;
    }

    private void WriteConfig()
    {
        Directory.CreateDirectory(InPrefix("logs"));
        Directory.CreateDirectory(InPrefix("temp"));
        var config = settings.Values.Aggregate(
                File.ReadAllText(Path.Combine(NginxInstallation.ConfigFolder, settings.Template)),
                (text, value) => text.Replace("{{" + value.Key + "}}", value.Value, StringComparison.Ordinal))
            .Replace("{{CONTENT_ROOT}}", Path.GetFullPath(settings.ContentRoot), StringComparison.Ordinal)
            .Replace("{{LISTEN}}", "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{LUA_DIR}}", NginxInstallation.ConfigFolder, StringComparison.Ordinal)
            .Replace("{{AUTH_WINDOW}}", settings.AuthWindowSeconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{{WORKERS}}", settings.Workers, StringComparison.Ordinal)
            .Replace("{{ACCESS_LOG}}", settings.AccessLog ? "logs/access.log" : "off", StringComparison.Ordinal);
        File.WriteAllText(InPrefix("nginx.conf"), config);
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

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
