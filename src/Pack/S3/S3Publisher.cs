using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Tovra.Packages;

namespace Tovra.Pack.S3;

/// <summary>
/// Publishes a build into a bucket through the plain S3 API (AWS S3, MinIO, Ceph, Aliyun OSS, Tencent COS), with the
/// layout and order of a folder publish: bundles, then the manifest, then the package version file, the application
/// version file last. Objects already there are not uploaded again, so a second publish of a build uploads nothing.
/// Bundles are named by their content and cached for good; the manifest and both pointers are never cached.
/// </summary>
public static class S3Publisher
{
    public const string ImmutableCacheControl = "public, max-age=31536000, immutable";
    public const string NoCache = "no-cache";

    /// <summary>
    /// A client for <paramref name="endpoint"/> (null: AWS itself), with the credentials and region of the standard AWS
    /// environment variables or profile: never anything from the command line.
    /// </summary>
    public static AmazonS3Client CreateClient(string? endpoint)
    {
        var config = CreateConfig(endpoint);
        try
        {
            return new AmazonS3Client(config);
        }
        catch (AmazonClientException e)
        {
            throw new PackException("No S3 credentials or region: " + FirstLine(e.Message) + " (set AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY, or AWS_PROFILE)", e);
        }
    }

    /// <summary>The client settings for <paramref name="endpoint"/>: path-style bucket addresses for stores other than AWS.</summary>
    public static AmazonS3Config CreateConfig(string? endpoint)
    {
        var config = new AmazonS3Config
        {
            // Checksums only where the API needs them: the compatible stores do not all take the newer trailing ones.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        };
        if (endpoint is null)
        {
            return config;
        }
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PackException($"--endpoint takes an http or https URL, not '{endpoint}'");
        }
        config.ServiceURL = endpoint;
        // Stores other than AWS name buckets in the path, not in the host name.
        config.ForcePathStyle = true;
        var region = Environment.GetEnvironmentVariable("AWS_REGION") ?? Environment.GetEnvironmentVariable("AWS_DEFAULT_REGION");
        config.AuthenticationRegion = string.IsNullOrEmpty(region) ? "us-east-1" : region;
        return config;
    }

    /// <summary>Publishes <see cref="PublishOptions.BuildDirectory"/> under <paramref name="location"/>.</summary>
    public static async Task<S3PublishResult> PublishAsync(PublishOptions options, S3Target location, IAmazonS3 client,
        Action<string, int, int>? progress = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(location);
        ArgumentNullException.ThrowIfNull(client);
        var plan = PublishPlan.Prepare(options);
        var bucket = new Bucket(client, location, cancellation);
        var appVersionKey = location.Key(ContentLayout.VersionFilePath(options.Platform));
        var writeAppVersion = PublishPlan.WritesAppVersion(options, (await bucket.ReadTextAsync(appVersionKey))?.Trim());
        string PackageKey(string name) => location.Key(plan.ResourcePath + "/" + name);
        var servedVersion = (await bucket.ReadTextAsync(PackageKey(plan.PointerName)))?.Trim();
        var servedManifest = servedVersion is null ? null : await bucket.ReadAsync(PackageKey(Packages.Manifests.PackageFileName.Manifest(plan.PackageName, servedVersion)));
        plan.CheckRelease(options, servedVersion, _ => servedManifest);

        var uploaded = new List<string>();
        var there = new List<string>();
        var total = plan.Files.Count + 1;
        for (var i = 0; i < plan.Files.Count; i++)
        {
            var name = Path.GetFileName(plan.Files[i]);
            progress?.Invoke(name, i, total);
            var bytes = PublishPlan.ReadBuildFile(plan.Files[i]);
            var key = PackageKey(name);
            var isBundle = name.EndsWith(".bundle", StringComparison.Ordinal);
            if (await bucket.HoldsAsync(key, bytes, sizeIsEnough: isBundle))
            {
                there.Add(key);
                continue;
            }
            await bucket.PutAsync(key, bytes, isBundle ? ImmutableCacheControl : NoCache, isBundle ? "application/octet-stream" : name.EndsWith(".version", StringComparison.Ordinal) ? "text/plain" : "application/octet-stream");
            uploaded.Add(key);
        }
        progress?.Invoke(ContentLayout.VersionFilePath(options.Platform), plan.Files.Count, total);
        if (writeAppVersion)
        {
            var text = System.Text.Encoding.UTF8.GetBytes(options.AppVersion);
            if (await bucket.HoldsAsync(appVersionKey, text, sizeIsEnough: false))
            {
                there.Add(appVersionKey);
            }
            else
            {
                await bucket.PutAsync(appVersionKey, text, NoCache, "text/plain");
                uploaded.Add(appVersionKey);
            }
        }
        progress?.Invoke("Done", total, total);
        return new S3PublishResult(S3Target.Scheme + location.Bucket + "/" + PackageKey(""), uploaded, there);
    }

    private static string FirstLine(string message) => message.Split('\n', 2)[0].Trim();

    /// <summary>The bucket's objects, every failure one line that names the object and what was done with it.</summary>
    private sealed class Bucket(IAmazonS3 client, S3Target location, CancellationToken cancellation)
    {
        public async Task<byte[]?> ReadAsync(string key)
        {
            try
            {
                using var response = await client.GetObjectAsync(location.Bucket, key, cancellation);
                using var copy = new MemoryStream();
                await response.ResponseStream.CopyToAsync(copy, cancellation);
                return copy.ToArray();
            }
            catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotFound && e.ErrorCode != "NoSuchBucket")
            {
                return null;
            }
            catch (Exception e) when (e is AmazonServiceException or AmazonClientException or HttpRequestException or IOException)
            {
                throw Failure("read", key, e);
            }
        }

        public async Task<string?> ReadTextAsync(string key) => await ReadAsync(key) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

        /// <summary>True when the object is there with these bytes (for names that carry their content's hash, its size is enough).</summary>
        public async Task<bool> HoldsAsync(string key, byte[] bytes, bool sizeIsEnough)
        {
            try
            {
                var head = await client.GetObjectMetadataAsync(location.Bucket, key, cancellation);
                if (head.ContentLength != bytes.Length)
                {
                    return false;
                }
            }
            catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotFound)
            {
                return false;
            }
            catch (Exception e) when (e is AmazonServiceException or AmazonClientException or HttpRequestException or IOException)
            {
                throw Failure("look up", key, e);
            }
            return sizeIsEnough || (await ReadAsync(key))?.AsSpan().SequenceEqual(bytes) == true;
        }

        public async Task PutAsync(string key, byte[] bytes, string cacheControl, string contentType)
        {
            var request = new PutObjectRequest
            {
                BucketName = location.Bucket,
                Key = key,
                InputStream = new MemoryStream(bytes, writable: false),
                ContentType = contentType,
                AutoCloseStream = true,
            };
            request.Headers.CacheControl = cacheControl;
            try
            {
                await client.PutObjectAsync(request, cancellation);
            }
            catch (Exception e) when (e is AmazonServiceException or AmazonClientException or HttpRequestException or IOException)
            {
                throw Failure("upload", key, e);
            }
        }

        private PackException Failure(string operation, string key, Exception e)
        {
            var status = e is AmazonServiceException { StatusCode: var code } && code != 0 ? $" (HTTP {(int)code})" : "";
            return new PackException($"Cannot {operation} s3://{location.Bucket}/{key}: {FirstLine(e.Message)}{status}", e);
        }
    }
}
