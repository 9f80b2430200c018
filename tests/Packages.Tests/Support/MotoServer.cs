using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Amazon.Runtime;
using Amazon.S3;
using Tovra.Pack.S3;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// moto's S3 server as a child process on a free loopback port: a bucket store that speaks the plain S3 API, for the
/// publish tests and the edge in front of a bucket. Stopped (killed, with its children) on dispose.
/// </summary>
internal sealed class MotoServer : IAsyncDisposable
{
    public const string AccessKey = "tovra-test";
    public const string SecretKey = "tovra-test-secret";

    private readonly Process process;

    private MotoServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    /// <summary>The moto_server executable, or null when moto is not installed.</summary>
    public static string? Executable { get; } = Find();

    /// <summary>Null when moto is installed; otherwise the reason the S3 rows are skipped.</summary>
    public static string? MissingReason { get; } = Executable is null ? "moto_server is not installed (pip install 'moto[server]'; .ci/run does it)" : null;

    public int Port { get; }

    public string Endpoint => "http://127.0.0.1:" + Port;

    /// <summary>The environment a pack tool process needs to reach this server: credentials and region, never arguments.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["AWS_ACCESS_KEY_ID"] = AccessKey,
        ["AWS_SECRET_ACCESS_KEY"] = SecretKey,
        ["AWS_REGION"] = "us-east-1",
    };

    public static async Task<MotoServer> StartAsync()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var start = new ProcessStartInfo(Executable ?? throw new InvalidOperationException(MissingReason))
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var argument in new[] { "-H", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            {
                start.ArgumentList.Add(argument);
            }
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new MotoServer(process, port);
            if (await server.AnswersAsync())
            {
                return server;
            }
            await server.DisposeAsync();
            if (attempt == 3)
            {
                throw new InvalidOperationException("moto_server did not start on port " + port);
            }
        }
    }

    /// <summary>A client with the test credentials, as the pack tool makes one for an endpoint.</summary>
    public AmazonS3Client Client() => new(new BasicAWSCredentials(AccessKey, SecretKey), S3Publisher.CreateConfig(Endpoint));

    /// <summary>A bucket anyone may read, as one behind a CDN or an edge that checks the signatures is.</summary>
    public async Task CreateBucketAsync(string bucket)
    {
        using var client = Client();
        await client.PutBucketAsync(new Amazon.S3.Model.PutBucketRequest { BucketName = bucket, CannedACL = S3CannedACL.PublicRead });
        await client.PutBucketPolicyAsync(bucket, $$"""
            {"Version": "2012-10-17", "Statement": [{"Effect": "Allow", "Principal": "*", "Action": "s3:GetObject", "Resource": "arn:aws:s3:::{{bucket}}/*"}]}
            """);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    private async Task<bool> AnswersAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
        {
            try
            {
                using var response = await http.GetAsync(Endpoint + "/");
                return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(100);
            }
        }
        return false;
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string? Find()
    {
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
        foreach (var folder in path.Split(Path.PathSeparator).Append(Path.Combine(home, ".pyenv", "shims")).Append(Path.Combine(home, ".local", "bin")))
        {
            var candidate = Path.Combine(folder, "moto_server");
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>A test that needs moto's S3 server, skipped with the reason only where moto is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MotoFactAttribute : FactAttribute
{
    public MotoFactAttribute()
    {
        if (MotoServer.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
