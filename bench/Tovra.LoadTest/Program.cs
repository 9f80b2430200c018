using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Tovra.ContentAuth;
using Tovra.ContentServer;
using Tovra.Pack;

namespace Tovra.LoadTest;

/// <summary>
/// Many clients at once, each fetching the same signed bundle, from nginx (deploy/nginx) and from the embedded
/// content server, side by side on 127.0.0.1, in alternating rounds. Bounded in clients, size and time; stops by
/// itself, or in order on SIGTERM and Ctrl+C.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class Program
{
    private const string ResourcePath = "TEST/Android/TOVRA/V1.0.0";

    public static async Task<int> Main(string[] args)
    {
        var (options, error) = LoadOptions.Parse(args);
        if (options is null)
        {
            await Console.Error.WriteLineAsync(error);
            return 1;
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
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or PackException or System.ComponentModel.Win32Exception)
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
        var (contentRoot, bundlePath, bundleName) = Publish(work, options.BundleMegabytes);
        var expected = SHA256.HashData(await File.ReadAllBytesAsync(bundlePath, stop));
        var size = new FileInfo(bundlePath).Length;
        // A key for this run only: nothing of the build's settings is needed to sign our own requests.
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

        Console.WriteLine($"load test: {options.Clients} clients x {size / 1e6:F1} MB ({bundleName}), {options.Rounds} rounds per server, {options.RoundTimeLimit.TotalSeconds:F0} s limit per round, {Environment.ProcessorCount} cores");
        await using var embedded = await ContentServerHost.StartAsync(new ContentServerOptions { RootDirectory = contentRoot, AuthSecret = secret }, stop);
        // As deploy/nginx/serve runs it: the repository's config, its workers, requests logged.
        await using var nginx = new NginxProcess(new NginxSettings(contentRoot, secret) { Workers = options.NginxWorkers, AccessLog = true }, Path.Combine(work, "nginx"));
        await nginx.StartAsync();
        var path = "/" + ResourcePath + "/" + bundleName;
        var results = new List<RoundResult>();
        for (var round = 0; round < options.Rounds; round++)
        {
            foreach (var (name, baseUrl) in new[] { ("nginx", nginx.BaseUrl), ("embedded", embedded.BaseUrl) })
            {
                var result = await RoundAsync(name, baseUrl, path, secret, size, expected, options, stop);
                Console.WriteLine(result.Describe());
                results.Add(result);
            }
        }
        return results.All(r => r.Succeeded == r.Clients) ? 0 : 2;
    }

    /// <summary>A content root with one published package whose main bundle is <paramref name="megabytes"/> of random bytes.</summary>
    private static (string Root, string Bundle, string Name) Publish(string work, int megabytes)
    {
        var assets = Path.Combine(work, "assets", "big");
        Directory.CreateDirectory(assets);
        var data = new byte[megabytes * 1024 * 1024];
        RandomNumberGenerator.Fill(data);
        File.WriteAllBytes(Path.Combine(assets, "data.bytes"), data);
        var logic = Path.Combine(work, "logic.dll");
        File.WriteAllBytes(logic, new byte[1024]);
        var keyPath = Path.Combine(work, "keys", "manifest.pem");
        KeyGenerator.Generate(keyPath, null);
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = Path.Combine(work, "assets"),
            LogicAssemblyPath = logic,
            OutputDirectory = Path.Combine(work, "build"),
            PrivateKeyPath = keyPath,
            PackageVersion = "load-1",
        });
        var root = Path.Combine(work, "content");
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build.OutputDirectory, ContentRoot = root, Tree = "TEST", AppVersion = "1.0.0" });
        var name = build.Manifest.Bundles.Single(b => b.BundleName == "big").FileName;
        // nginx's workers run as an unprivileged user when started as root: the folders must be readable to all.
        foreach (var folder in (string[])[work, .. Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories), root])
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0x1ED);
        }
        return (root, Path.Combine(root, ResourcePath, name), name);
    }

    private static async Task<RoundResult> RoundAsync(string server, string baseUrl, string path, string secret, long size, byte[] expected,
        LoadOptions options, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(options.RoundTimeLimit);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = TimeSpan.Zero };
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        var failures = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var seconds = new System.Collections.Concurrent.ConcurrentBag<double>();
        long bytes = 0;
        var succeeded = 0;
        var wall = Stopwatch.StartNew();
        var clients = Enumerable.Range(0, options.Clients).Select(_ => Task.Run(async () =>
        {
            var watch = Stopwatch.StartNew();
            var outcome = await FetchAsync(http, baseUrl + AuthKey.Sign(path, secret, DateTimeOffset.UtcNow), size, expected, limit.Token);
            Interlocked.Add(ref bytes, outcome.Bytes);
            if (outcome.Failure is null)
            {
                Interlocked.Increment(ref succeeded);
                seconds.Add(watch.Elapsed.TotalSeconds);
            }
            else
            {
                failures.AddOrUpdate(outcome.Failure, 1, (_, n) => n + 1);
            }
        }, CancellationToken.None));
        await Task.WhenAll(clients);
        wall.Stop();
        stop.ThrowIfCancellationRequested();
        return new RoundResult(server, options.Clients, succeeded, failures, bytes, wall.Elapsed, [.. seconds]);
    }

    /// <summary>One client's fetch: the whole body, its length and SHA-256 checked; a failure is named, never thrown.</summary>
    private static async Task<(long Bytes, string? Failure)> FetchAsync(HttpClient http, string url, long size, byte[] expected, CancellationToken limit)
    {
        long received = 0;
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return (0, "HTTP " + (int)response.StatusCode);
            }
            await using var body = await response.Content.ReadAsStreamAsync(limit);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buffer = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, limit)) > 0)
            {
                hash.AppendData(buffer, 0, read);
                received += read;
            }
            return received != size ? (received, "short body")
                : !hash.GetHashAndReset().AsSpan().SequenceEqual(expected) ? (received, "wrong bytes")
                : (received, null);
        }
        catch (OperationCanceledException)
        {
            return (received, "over the time limit");
        }
        catch (HttpRequestException e)
        {
            return (received, "connection: " + (e.HttpRequestError.ToString()));
        }
        catch (IOException)
        {
            return (received, "connection cut");
        }
    }
}
