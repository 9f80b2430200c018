using System.Globalization;
using System.Security.Cryptography;
using Tovra.ContentAuth;
using Tovra.ContentServer;

namespace Tovra.LoadTest;

/// <summary>
/// The embedded content server against nginx (deploy/nginx) on the same files, side by side on 127.0.0.1, in
/// alternating rounds: many clients each fetching one large bundle, and many small files over kept-alive connections.
/// The clients run in processes of their own (see <see cref="ClientProcess"/>), never in the server's, and do not hash.
/// Bounded in clients, size and time; stops by itself, or in order on SIGTERM and Ctrl+C.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class Program
{
    /// <summary>
    /// Has to agree with the Tree and AppVersion that Publish passes on: "TEST" and "1.0.0"
    /// reappear here as TEST and V1.0.0. The bundle's place on disk and its request path are both
    /// built from this.
    /// </summary>
    private const string ResourcePath = "TEST/Android/TOVRA/V1.0.0";

    public static async Task<int> Main(string[] args)
    {
        if (args is ["client", ..])
        {
            return await ClientProcess.RunAsync(args);
        }
        // The embedded server runs here as the content server's own process runs it (see its Program).
        Tovra.ContentServer.SocketTuning.Apply();
        var (options, error) = LoadOptions.Parse(args);
        if (options is null)
        {
            await Console.Error.WriteLineAsync(error);
            return 2;
        }
        using var stop = new StopSignal();
        var work = Path.Combine(Path.GetTempPath(), "tovra-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            return await RunAsync(options, work, stop.Token);
        }
        catch (OperationCanceledException) when (stop.Token.IsCancellationRequested)
        {
            await Console.Error.WriteLineAsync("load test: stopped");
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            await Console.Error.WriteLineAsync("load test: " + e.Message);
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

    private static async Task<int> RunAsync(LoadOptions options, string work, CancellationToken stop)
    {
        var contentRoot = Path.Combine(work, "content");
        var folder = Path.Combine(contentRoot, ResourcePath);
        Directory.CreateDirectory(folder);
        var scenarios = new List<(string Name, string[] Files, long Size, int Connections)>();
        if (options.Scenario is "big" or "both")
        {
            var name = "big_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".bundle";
            WriteRandom(Path.Combine(folder, name), options.BundleMegabytes * 1024L * 1024);
            scenarios.Add(("big", Enumerable.Repeat(name, options.Clients).ToArray(), options.BundleMegabytes * 1024L * 1024, options.Clients));
        }
        if (options.Scenario is "small" or "both")
        {
            var names = Enumerable.Range(0, options.SmallFiles).Select(i => "small" + i.ToString(CultureInfo.InvariantCulture) + ".bundle").ToArray();
            foreach (var name in names)
            {
                WriteRandom(Path.Combine(folder, name), options.SmallKilobytes * 1024L);
            }
            scenarios.Add(("small", names, options.SmallKilobytes * 1024L, options.SmallConnections));
        }
        // nginx's workers run as an unprivileged user when started as root: the folders must be readable to all.
        foreach (var dir in (string[])[work, .. Directory.EnumerateDirectories(contentRoot, "*", SearchOption.AllDirectories), contentRoot])
        {
            File.SetUnixFileMode(dir, (UnixFileMode)0x1ED);
        }
        // A key for this run only: nothing of the build's settings is needed to sign our own requests.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

        Console.WriteLine($"load test: {options.Rounds} rounds per server and load, clients in {options.ClientProcesses} processes, {options.RoundTimeLimit.TotalSeconds:F0} s limit per round, {Environment.ProcessorCount} cores");
        // The same room as the nginx config gives: every client here comes from 127.0.0.1.
        await using var embedded = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = contentRoot,
            AuthSecret = secret,
            MaxConnectionsPerAddress = 10_000,
            MaxConnections = 10_000,
        }, stop);
        // As deploy/nginx/serve runs it: the repository's config, its workers, requests logged.
        await using var nginx = new NginxProcess(new NginxSettings(contentRoot, secret) { Workers = options.NginxWorkers, AccessLog = true }, Path.Combine(work, "nginx"));
        await nginx.StartAsync();
        var failed = false;
        foreach (var (scenario, files, size, connections) in scenarios)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scenario}: {files.Length} fetches of {size / 1024.0:F0} KiB over {connections} connections"));
            var results = new List<RoundResult>();
            var ratios = new List<double>();
            // One round each first, not counted: both servers have been running for a while when players come.
            for (var round = -1; round < options.Rounds; round++)
            {
                var pair = new List<RoundResult>();
                foreach (var (name, baseUrl) in new[] { ("nginx", nginx.BaseUrl), ("embedded", embedded.BaseUrl) })
                {
                    var result = await RoundAsync(scenario, name, baseUrl, files, size, connections, secret, work, options, stop);
                    Console.WriteLine((round < 0 ? "(warm-up) " : "") + result.Describe());
                    pair.Add(result);
                    failed |= result.Succeeded != result.Fetches;
                }
                if (round >= 0)
                {
                    results.AddRange(pair);
                    ratios.Add(pair[1].BytesPerSecond / pair[0].BytesPerSecond);
                }
            }
            var nginxMedian = Median(results.Where(r => r.Server == "nginx").Select(r => r.BytesPerSecond));
            var embeddedMedian = Median(results.Where(r => r.Server == "embedded").Select(r => r.BytesPerSecond));
            // Each round's pair ran back to back, so their ratio is the least disturbed by other load on the machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scenario}: median nginx {nginxMedian / 1e6:F0} MB/s, embedded {embeddedMedian / 1e6:F0} MB/s; embedded/nginx per round {string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}, median {Median(ratios):F2}"));
        }
        return failed ? 3 : 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static void WriteRandom(string path, long length)
    {
        using var file = File.Create(path);
        var buffer = new byte[(int)Math.Min(length, 1024 * 1024)];
        for (var left = length; left > 0; left -= buffer.Length)
        {
            RandomNumberGenerator.Fill(buffer);
            file.Write(buffer, 0, (int)Math.Min(left, buffer.Length));
        }
    }

    private static async Task<RoundResult> RoundAsync(string scenario, string server, string baseUrl, string[] files, long size, int connections,
        string secret, string work, LoadOptions options, CancellationToken stop)
    {
        // Signed now, for this round: the signatures hold for the server's window.
        var urlFile = Path.Combine(work, "urls.txt");
        await File.WriteAllLinesAsync(urlFile, files.Select(f => baseUrl + AuthKey.Sign("/" + ResourcePath + "/" + f, secret, DateTimeOffset.UtcNow)), stop);
        using var clients = ClientGroup.Start(urlFile, files.Length, connections, options.ClientProcesses, size, options.RoundTimeLimit);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var (ok, bytes, failures) = await clients.RunAsync(stop);
        wall.Stop();
        return new RoundResult(scenario, server, files.Length, ok, failures, bytes, wall.Elapsed);
    }
}
