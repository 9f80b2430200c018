/*
 * Runs one content server through a fixed series of requests, then checks that its metrics and its
 * access log agree with them. The order matters: the metrics text is taken while the server still
 * runs and before the content root is deleted, and the log is read after the server is disposed.
 * The expected statuses and byte counts follow from the requests made in between.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tovra.ContentAuth;
using Tovra.ContentServer;

namespace Tovra.Packages.Tests;

/// <summary>What a studio runs the server by: a health check, Prometheus metrics on their own address, an access log.</summary>
public sealed class ContentServerObservabilityTests : IDisposable
{
    private const string Bundle = "/TEST/Android/TOVRA/V1.0.0/a.bundle";

    private readonly TempDir dir = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        dir.Dispose();
    }

    [Fact]
    public async Task Health_metrics_and_the_access_log_tell_what_was_served_and_refused_and_nothing_of_the_content()
    {
        Directory.CreateDirectory(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0"));
        // The size of 1000 is what the log line for the signed download must report, and it alone
        // lifts the byte counter to the four digits the metrics pattern asks for.
        await File.WriteAllBytesAsync(dir.Combine("root", "TEST", "Android", "TOVRA", "V1.0.0", "a.bundle"), new byte[1000]);
        var metricsPort = FreePort();
        // The log lies beside the content root, not in it, so it outlasts the deletion of the root
        // further down.
        var accessLog = dir.Combine("logs", "access.jsonl");
        var server = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = dir.Combine("root"),
            AuthSecret = TestServer.Secret,
            MetricsUrl = "http://127.0.0.1:" + metricsPort,
            AccessLogPath = accessLog,
        });
        string metrics;
        await using (server)
        {
            using var health = await http.GetAsync(server.BaseUrl + "/healthz");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal("ok\n", await health.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + AuthKey.Sign(Bundle, TestServer.Secret, DateTimeOffset.UtcNow))).StatusCode);
            Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(server.BaseUrl + Bundle + "?auth_key=1-2-0-forged")).StatusCode);
            // The metrics address serves no content, and the content address no metrics.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{metricsPort}{Bundle}")).StatusCode);
            // Any status but 200 will do here, since only the absence of metrics on the content
            // address matters.
            Assert.NotEqual(HttpStatusCode.OK, (await http.GetAsync(server.BaseUrl + "/metrics")).StatusCode);
            metrics = await http.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics");

            // With its root gone the server still answers, but the health check has to turn from
            // 200 to 503.
            Directory.Delete(dir.Combine("root"), recursive: true);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(server.BaseUrl + "/healthz")).StatusCode);
        }

        Assert.Matches(@"(?m)^tovra_content_requests_total\{status_code=""200""\} [1-9]", metrics);
        Assert.Matches(@"(?m)^tovra_content_requests_total\{status_code=""403""\} [1-9]", metrics);
        Assert.Matches(@"(?m)^tovra_content_refused_signatures_total [1-9]", metrics);
        Assert.Matches(@"(?m)^tovra_content_response_bytes_total [1-9]\d{3}", metrics);
        Assert.Matches(@"(?m)^tovra_content_active_connections [1-9]", metrics);
        var lines = (await File.ReadAllLinesAsync(accessLog)).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // The path is compared with the bare bundle path, so a line that kept the query string
        // would not be found here.
        var bundleLines = lines.Where(l => l.GetProperty("path").GetString() == Bundle).ToList();
        // Signed, forged, and asked of the metrics address.
        Assert.Equal([200, 403, 404], bundleLines.Select(l => l.GetProperty("status").GetInt32()));
        Assert.Equal(1000, bundleLines[0].GetProperty("bytes").GetInt64());
        // The raw text of each line is searched, so a signature would be noticed in whichever
        // field it turned up.
        Assert.All(lines, l => Assert.DoesNotContain("auth_key", l.GetRawText(), StringComparison.Ordinal));
        Assert.Contains(lines, l => l.GetProperty("path").GetString() == "/healthz" && l.GetProperty("status").GetInt32() == 503);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return, which frees
        // the number for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
