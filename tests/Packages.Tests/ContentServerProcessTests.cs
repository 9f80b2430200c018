/*
 * Runs the content server as a child process over a temporary folder and checks what shows from
 * outside: answers, output lines, exit code and the reaction to signals. The constructor lays out
 * the content root and the key file, StartServer passes both on the command line, and the tests
 * wait for a line or for the exit with a time limit. xUnit builds a new instance per test case, so
 * cases don't share the folder or the client.
 */
using System.Net;
using System.Net.Sockets;
using Tovra.ContentAuth;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>The content server as it is run: its own process, its own command line.</summary>
public sealed class ContentServerProcessTests : IDisposable
{
    private static readonly string ServerDll = Path.Combine(AppContext.BaseDirectory, "Tovra.ContentServer.dll");

    private readonly TempDir dir = new();
    private readonly HttpClient http = new();

    public ContentServerProcessTests()
    {
        Directory.CreateDirectory(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0"));
        Directory.CreateDirectory(dir.Combine("root", "www_tarq", "Android", "text"));
        File.WriteAllText(dir.Combine("root", "www_tarq", "Android", "text", "TOVGVersion.txt"), "1.0.0");
        File.WriteAllText(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0", "a.bundle"), "bundle");
        using var big = File.Create(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0", "big.bundle"));
        // SetLength gives the file 64 MiB without writing them, far more than socket buffers take,
        // so a client that doesn't read keeps the response unfinished.
        big.SetLength(64L * 1024 * 1024);
        // The key file lies beside "root" and not in it, so it isn't part of the served tree.
        File.WriteAllText(dir.Combine("secret.txt"), TestServer.Secret);
    }

    public void Dispose()
    {
        http.Dispose();
        dir.Dispose();
    }

    private AppProcess StartServer(string urls) =>
        AppProcess.Start(ServerDll, "--root", dir.Combine("root"), "--urls", urls, "--auth-key-file", dir.Combine("secret.txt"));

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Stops_in_order_on_a_signal_and_logs_refusals_without_the_key(string signal)
    {
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // "Serving" line.
        using var server = StartServer("http://127.0.0.1:0");
        var serving = await server.WaitForLineAsync(line => line.StartsWith("Serving ", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        var baseUrl = serving[(serving.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..];
        Assert.Equal("1.0.0", await http.GetStringAsync(baseUrl + "/www_tarq/Android/text/TOVGVersion.txt"));
        // Path and time are right and only the key is wrong, so the 403 can't come from an expired
        // signature.
        var forged = "/TEST/Android/TOVRA/V1.0.0/a.bundle?auth_key=" + AuthKey.Compute("/TEST/Android/TOVRA/V1.0.0/a.bundle", "wrong", AuthKey.UnixSeconds(DateTimeOffset.UtcNow), "r0");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(baseUrl + forged)).StatusCode);
        await server.WaitForLineAsync(line => line.Contains("Refused", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        // A response in flight to a client that reads nothing: it gets a short grace, then the server stops anyway.
        using var stuck = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await stuck.ConnectAsync(IPAddress.Loopback, new Uri(baseUrl).Port);
        var signed = AuthKey.Sign("/TEST/Android/TOVRA/V1.0.0/big.bundle", TestServer.Secret, DateTimeOffset.UtcNow);
        // A raw socket is used because this request must be sent without the answer being read.
        await stuck.SendAsync(System.Text.Encoding.ASCII.GetBytes("GET " + signed + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
        await Task.Delay(200);

        server.Signal(signal);

        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(10)), "still running 10 s after SIG" + signal);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("Stopped", server.Output, StringComparison.Ordinal);
        Assert.Contains("/TEST/Android/TOVRA/V1.0.0/a.bundle", server.Output, StringComparison.Ordinal);
        // The forged request carried auth_key in its query, so the log must name the path and drop
        // the query.
        Assert.DoesNotContain("auth_key", server.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(TestServer.Secret, server.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_code_1()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        using var server = StartServer("http://127.0.0.1:" + ((IPEndPoint)taken.LocalEndpoint).Port);

        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, server.ExitCode);
        // Both streams are joined before counting, so a stack trace on either one would break the
        // single-line rule.
        var lines = (server.Output + "\n" + server.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("address already in use", Assert.Single(lines), StringComparison.Ordinal);
    }
}
