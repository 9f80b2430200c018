using Amazon.S3.Model;

namespace Tovra.Packages.Tests.Support;

/// <summary>
/// nginx as the edge in front of a bucket (deploy/nginx/tovra-edge.conf.template): the content root is copied into a
/// bucket of moto's S3 server when the edge first starts, and the edge checks auth_key and passes each request on.
/// Stopping and starting again restarts only the edge; the bucket stays, as an origin does. A file changed in the
/// content root after the first start is not copied again.
/// </summary>
internal sealed class NginxEdgeServer(string contentRoot, string secret, long windowSeconds) : LoopbackContentServer
{
    private const string Bucket = "tovra-edge";
    private const string Prefix = "live";

    private readonly TempDir prefix = new();
    private MotoServer? bucket;
    private NginxProcess? nginx;

    public override int Port => nginx?.Port ?? 0;

    public override async Task StartAsync()
    {
        if (bucket is null)
        {
            bucket = await MotoServer.StartAsync();
            await bucket.CreateBucketAsync(Bucket);
            await CopyContentRootAsync();
        }
        nginx ??= new NginxProcess(new NginxSettings(contentRoot, secret)
        {
            AuthWindowSeconds = windowSeconds,
            Template = "tovra-edge.conf.template",
            Values = new Dictionary<string, string> { ["ORIGIN"] = bucket.Endpoint + "/" + Bucket + "/" + Prefix, ["CACHE_SIZE"] = "64m" },
        }, prefix.Path);
        await nginx.StartAsync();
    }

    public override Task StopAsync() => nginx?.StopAsync() ?? Task.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        if (bucket is not null)
        {
            await bucket.DisposeAsync();
        }
        prefix.Dispose();
    }

    private async Task CopyContentRootAsync()
    {
        using var client = bucket!.Client();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var key = Prefix + "/" + Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            await client.PutObjectAsync(new PutObjectRequest { BucketName = Bucket, Key = key, FilePath = file });
        }
    }
}
