using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Tovra.LoadTest;

/// <summary>
/// One client process of the load test (<c>Tovra.LoadTest client URLFILE FROM COUNT CONNECTIONS SIZE SECONDS</c>): it
/// fetches its share of the signed URLs over that many connections, reading every body through and checking its length
/// (no hashing, so the client's own work stays small beside the server's), and reports "done ok bytes failures". It
/// says "ready" first and starts on a line from standard input, so that all clients start together.
/// </summary>
internal static class ClientProcess
{
    public static async Task<int> RunAsync(string[] args)
    {
        if (args.Length != 7)
        {
            await Console.Error.WriteLineAsync("load test client: takes URLFILE FROM COUNT CONNECTIONS SIZE SECONDS");
            return 2;
        }
        var urls = (await File.ReadAllLinesAsync(args[1])).Skip(Parse(args[2])).Take(Parse(args[3])).ToArray();
        var connections = Parse(args[4]);
        var size = long.Parse(args[5], CultureInfo.InvariantCulture);
        using var limit = new CancellationTokenSource();
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        await Console.Out.WriteLineAsync("ready");
        if (await Console.In.ReadLineAsync() is null)
        {
            return 1;
        }
        limit.CancelAfter(TimeSpan.FromSeconds(Parse(args[6])));
        var failures = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        long bytes = 0;
        var ok = 0;
        var next = -1;
        var workers = Enumerable.Range(0, Math.Min(connections, urls.Length)).Select(_ => Task.Run(async () =>
        {
            var buffer = new byte[64 * 1024];
            int at;
            while ((at = Interlocked.Increment(ref next)) < urls.Length)
            {
                var (received, failure) = await FetchAsync(http, urls[at], size, buffer, limit.Token);
                Interlocked.Add(ref bytes, received);
                if (failure is null)
                {
                    Interlocked.Increment(ref ok);
                }
                else
                {
                    failures.AddOrUpdate(failure, 1, (_, n) => n + 1);
                }
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var failed = string.Join(";", failures.Select(f => f.Key.Replace(' ', '_') + "=" + f.Value));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {ok} {bytes} {(failed.Length == 0 ? "-" : failed)}"));
        return 0;
    }

    private static int Parse(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static async Task<(long Bytes, string? Failure)> FetchAsync(HttpClient http, string url, long size, byte[] buffer, CancellationToken limit)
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
            int read;
            while ((read = await body.ReadAsync(buffer, limit)) > 0)
            {
                received += read;
            }
            return (received, received == size ? null : "short body");
        }
        catch (OperationCanceledException)
        {
            return (received, "over the time limit");
        }
        catch (HttpRequestException e)
        {
            return (received, "connection: " + e.HttpRequestError);
        }
        catch (IOException)
        {
            return (received, "connection cut");
        }
    }
}

/// <summary>The client processes of one round, started, released together and waited for.</summary>
internal sealed class ClientGroup : IDisposable
{
    private readonly List<Process> processes = [];

    public static ClientGroup Start(string urlFile, int urlCount, int connections, int processCount, long size, TimeSpan limit)
    {
        var group = new ClientGroup();
        try
        {
            processCount = Math.Min(processCount, Math.Min(urlCount, connections));
            for (var p = 0; p < processCount; p++)
            {
                var from = urlCount * p / processCount;
                var count = urlCount * (p + 1) / processCount - from;
                var share = connections * (p + 1) / processCount - connections * p / processCount;
                var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
                {
                    start.ArgumentList.Add(typeof(ClientGroup).Assembly.Location);
                }
                foreach (var argument in (string[])["client", urlFile, Text(from), Text(count), Text(Math.Max(1, share)), size.ToString(CultureInfo.InvariantCulture), Text((int)limit.TotalSeconds)])
                {
                    start.ArgumentList.Add(argument);
                }
                start.Environment["DOTNET_gcServer"] = "0";
                // Clients as HttpClient comes by default, whatever the server side of this process is tuned to.
                start.Environment.Remove(Tovra.ContentServer.SocketTuning.InlineCompletionsVariable);
                var process = Process.Start(start) ?? throw new InvalidOperationException("a client process did not start");
                group.processes.Add(process);
            }
            foreach (var process in group.processes)
            {
                if (process.StandardOutput.ReadLine() != "ready")
                {
                    throw new InvalidOperationException("a client process did not get ready");
                }
            }
            return group;
        }
        catch
        {
            group.Dispose();
            throw;
        }
    }

    /// <summary>Lets every client go and waits for them all: (fetches done, bytes, failures by kind).</summary>
    public async Task<(int Ok, long Bytes, Dictionary<string, int> Failures)> RunAsync(CancellationToken stop)
    {
        foreach (var process in processes)
        {
            await process.StandardInput.WriteLineAsync();
            await process.StandardInput.FlushAsync(stop);
        }
        var ok = 0;
        long bytes = 0;
        var failures = new Dictionary<string, int>();
        foreach (var process in processes)
        {
            var line = await process.StandardOutput.ReadLineAsync(stop);
            if (line?.Split(' ') is not ["done", var done, var received, var failed])
            {
                failures["client process ended early"] = failures.GetValueOrDefault("client process ended early") + 1;
                continue;
            }
            ok += int.Parse(done, CultureInfo.InvariantCulture);
            bytes += long.Parse(received, CultureInfo.InvariantCulture);
            foreach (var pair in failed == "-" ? [] : failed.Split(';'))
            {
                var (kind, count) = (pair[..pair.LastIndexOf('=')].Replace('_', ' '), int.Parse(pair[(pair.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture));
                failures[kind] = failures.GetValueOrDefault(kind) + count;
            }
        }
        return (ok, bytes, failures);
    }

    public void Dispose()
    {
        foreach (var process in processes)
        {
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
            }
            process.Dispose();
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
