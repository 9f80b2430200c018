/*
 * Runs the serve script as a real bash process and judges it by its exit code, its standard error
 * and the HTTP answers it gives. The constructor lays out a content root and key files in a
 * temporary folder, and each test passes paths from there to Start. Failures to start are expected
 * to exit with 1, mistakes in the arguments with 2, and a stop by SIGTERM with 0.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>deploy/nginx/serve, as an operator runs it: one error line for a mistake, and a stop in order on SIGTERM.</summary>
public sealed class NginxServeScriptTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder and a
    /// prefix left by one cannot affect another. The folders under content mirror the URL path
    /// requested later, and the empty key file serves the "holds no key" case.
    /// </summary>
    public NginxServeScriptTests()
    {
        Directory.CreateDirectory(dir.Combine("content", "www_tarq", "Android", "text"));
        File.WriteAllText(dir.Combine("content", "www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        File.WriteAllText(dir.Combine("key"), TestServer.Secret + "\n");
        File.WriteAllText(dir.Combine("empty-key"), "");
    }

    public void Dispose() => dir.Dispose();

    [NginxFact]
    public async Task Serves_the_root_until_SIGTERM_then_stops_in_order()
    {
        var port = PackageWorld.ClosedPort();
        using var serve = Start("--root", dir.Combine("content"), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--auth-key-file", dir.Combine("key"), "--prefix", dir.Combine("prefix"), "--workers", "1");
        using var http = new HttpClient();
        var watch = Stopwatch.StartNew();
        string? version = null;
        // Polls because the server needs time to start listening. The loop also ends when the
        // script exits early, so a failed start shows up at once as a null version and not after
        // 10 seconds.
        while (version is null && watch.Elapsed < TimeSpan.FromSeconds(10) && !serve.HasExited)
        {
            try
            {
                version = await http.GetStringAsync("http://127.0.0.1:" + port + "/www_tarq/Android/text/TOVGVersion.txt");
            }
            catch (HttpRequestException)
            {
                await Task.Delay(20);
            }
        }
        Assert.Equal("1.0.0", version);
        // Neither request carries credentials: the version text is served openly, while a path
        // under ResourcePath must answer 403.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync("http://127.0.0.1:" + port + "/" + PackageWorld.ResourcePath + "/x.bundle")).StatusCode);
        // The key reaches nginx through its environment only: the config written to the prefix does not hold it.
        Assert.DoesNotContain(TestServer.Secret, await File.ReadAllTextAsync(dir.Combine("prefix", "nginx.conf")), StringComparison.Ordinal);

        // Process.Kill would send SIGKILL, which cannot be handled and leaves no chance for a stop
        // in order, so the kill command sends SIGTERM.
        using (var kill = Process.Start("kill", ["-TERM", serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        // Turns a script that ignores the signal into a failed test instead of an endless wait.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await serve.WaitForExitAsync(deadline.Token);
        Assert.Equal(0, serve.ExitCode);
        // A refused connection shows that nginx itself has gone too, not just the process that was
        // signalled.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync("http://127.0.0.1:" + port + "/www_tarq/Android/text/TOVGVersion.txt"));
    }

    [NginxFact]
    public async Task A_port_in_use_is_one_line_naming_the_port_and_exit_code_1()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends.
        using var occupant = new TcpListener(IPAddress.Loopback, 0);
        occupant.Start();
        var port = ((IPEndPoint)occupant.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        using var serve = Start("--root", dir.Combine("content"), "--port", port, "--auth-key-file", dir.Combine("key"), "--prefix", dir.Combine("prefix"));
        // Standard error is read to its end before waiting for the exit; in the other order a full
        // pipe could block the script and the wait would never finish.
        var errors = await serve.StandardError.ReadToEndAsync();
        await serve.WaitForExitAsync();

        Assert.Equal(1, serve.ExitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"serve: port {port} is already in use on 127.0.0.1 (another server listens there); stop it or choose another --port", line);
    }

    [NginxFact]
    public async Task A_start_nginx_refuses_is_one_line_and_leaves_no_temporary_prefix()
    {
        // With no --prefix given, the script has to make its own folder. TMPDIR points it at an
        // empty one, where anything left behind is seen.
        var temp = Directory.CreateDirectory(dir.Combine("tmp")).FullName;
        using var serve = Start(new Dictionary<string, string> { ["TMPDIR"] = temp },
            "--root", dir.Combine("content"), "--port", PackageWorld.ClosedPort().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--auth-key-file", dir.Combine("key"), "--listen", "999.1.1.1");
        var errors = await serve.StandardError.ReadToEndAsync();
        await serve.WaitForExitAsync();

        Assert.Equal(1, serve.ExitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("serve: nginx refuses the config: ", line, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
    }

    /// <summary>
    /// In each row the last string is the expected message and those before it are the arguments,
    /// with {dir} standing for the temporary folder. The row ending in "--root", "--root takes a
    /// value" therefore runs the script with --root as its last argument and no value after it.
    /// </summary>
    [Theory]
    [InlineData("--root", "{dir}/missing", "--port", "1", "--auth-key-file", "{dir}/key", "--root must be an existing folder")]
    [InlineData("--root", "{dir}/content", "--port", "eighty", "--auth-key-file", "{dir}/key", "--port takes a port number")]
    [InlineData("--root", "{dir}/content", "--port", "1", "--auth-key-file", "{dir}/empty-key", "--auth-key-file holds no key")]
    [InlineData("--root", "{dir}/content", "--port", "1", "--auth-key-file", "{dir}/key", "--workers", "0", "--workers takes")]
    [InlineData("--root", "{dir}/content", "--port", "1", "--auth-key-file", "{dir}/key", "--listen", "a;b", "--listen takes an IP address")]
    [InlineData("--root", "{dir}/content", "--port", "1", "--auth-key-file", "{dir}/key", "--auth-window", "-5", "--auth-window takes")]
    [InlineData("--port", "1", "--root", "--root takes a value")]
    [InlineData("--bogus", "x", "unknown option --bogus")]
    public async Task A_mistake_is_one_line_on_standard_error_and_exit_code_2(params string[] argumentsThenMessage)
    {
        using var serve = Start([.. argumentsThenMessage[..^1].Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal))]);
        var errors = await serve.StandardError.ReadToEndAsync();
        await serve.WaitForExitAsync();
        Assert.Equal(2, serve.ExitCode);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("serve: ", line, StringComparison.Ordinal);
        Assert.Contains(argumentsThenMessage[^1], line, StringComparison.Ordinal);
    }

    private static Process Start(params string[] arguments) => Start(new Dictionary<string, string>(), arguments);

    /// <summary>
    /// Adds the given variables to the inherited environment. ArgumentList passes each argument on
    /// whole, so "a;b" reaches the script as one value and no shell splits it. The caller owns the
    /// returned process and disposes of it.
    /// </summary>
    private static Process Start(Dictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        // The script path must come first: bash runs it and hands everything after it to the
        // script.
        start.ArgumentList.Add(Path.Combine(NginxInstallation.ConfigFolder, "serve"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start)!;
    }
}
