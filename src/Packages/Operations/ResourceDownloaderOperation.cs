using Tovra.Packages.Caching;
using Tovra.Packages.Downloading;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>
/// Downloads the files of the package's manifest in use that are not on the device. The counts are known
/// when it is created; nothing starts before <see cref="BeginDownload"/>. Callbacks run on the main thread,
/// and progress counts verified bytes only.
/// </summary>
public sealed class ResourceDownloaderOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private readonly List<ManifestBundle> missing = [];
    private readonly int maxConcurrent;
    private readonly int retries;
    private readonly int timeout;
    private DownloadScheduler? scheduler;

    internal ResourceDownloaderOperation(ResourcePackage package, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        this.package = package;
        maxConcurrent = Math.Max(1, downloadingMaxNumber);
        retries = Math.Max(0, failedTryAgain);
        this.timeout = timeout;
        var manifest = package.ActiveManifest;
        if (package.InitializeStatus == OperationStatus.Succeed && manifest is not null && package.PlayMode is PackagePlayMode.Host or PackagePlayMode.Web)
        {
            foreach (var bundle in manifest.Bundles)
            {
                if (package.LocalPathOf(bundle) is null)
                {
                    missing.Add(bundle);
                    TotalDownloadBytes += bundle.FileSize;
                }
            }
        }
        TotalDownloadCount = missing.Count;
    }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => scheduler?.DoneCount ?? 0;

    public long CurrentDownloadBytes => scheduler?.DoneBytes ?? 0;

    /// <summary>Back-off between attempts of one file.</summary>
    public RetryPolicy RetryPolicy { get; set; } = RetryPolicy.Default;

    /// <summary>A file's first attempt starts: (file name, size in bytes).</summary>
    public Action<string, long>? FileStarted { get; set; }

    /// <summary>A file was verified: (total files, files done, total bytes, bytes done).</summary>
    public Action<int, int, long, long>? ProgressChanged { get; set; }

    /// <summary>A file failed for good: (file name, error text).</summary>
    public Action<string, string>? FileFailed { get; set; }

    /// <summary>The downloader finished: success flag.</summary>
    public Action<bool>? Finished { get; set; }

    /// <summary>Starts downloading; a second call does nothing.</summary>
    public void BeginDownload()
    {
        if (Status != OperationStatus.None)
        {
            return;
        }
        if (package.InitializeStatus != OperationStatus.Succeed)
        {
            BeginCompleted("Package " + package.PackageName + " is not initialised");
            return;
        }
        var remote = package.RemoteServices;
        var cache = package.Cache;
        scheduler = new DownloadScheduler(missing, maxConcurrent, retries, timeout, (index, file) =>
        {
            // Addresses are made here, on the main thread; the transfer and the hashing run on the pool.
            var url = index % 2 == 0 ? remote!.GetRemoteMainURL(file.FileName) : remote!.GetRemoteFallbackURL(file.FileName);
            return (counter, token) => FetchAndVerifyAsync(cache!, url, file, counter, token);
        }, RetryPolicy);
        scheduler.FileStarted += (name, size) => FileStarted?.Invoke(name, size);
        scheduler.FileFailed += (name, error) =>
        {
            ResourcePackageManager.Logger.Error("Download failed: " + name + ": " + error);
            FileFailed?.Invoke(name, error);
        };
        scheduler.FileDone += _ =>
        {
            Progress = TotalDownloadBytes == 0 ? 1f : (float)CurrentDownloadBytes / TotalDownloadBytes;
            ProgressChanged?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        };
        Begin();
    }

    /// <summary>Stops the download; finished files stay, partial ones are resumed by a later downloader.</summary>
    public void CancelDownload() => scheduler?.Cancel();

    internal override void Update(double now)
    {
        scheduler!.Tick(now);
        if (!scheduler.Finished)
        {
            return;
        }
        if (scheduler.Error is null)
        {
            Succeed();
        }
        else
        {
            Fail(scheduler.Error);
        }
        Finished?.Invoke(Status == OperationStatus.Succeed);
    }

    internal override void Abort()
    {
        scheduler?.Cancel();
        base.Abort();
    }

    private static async Task<FetchResult> FetchAndVerifyAsync(PackageCache cache, string url, ManifestBundle file, TransferCounter counter,
        CancellationToken token)
    {
        var partial = cache.PartialPath(file.FileName);
        using var hasher = new FileHasher();
        var result = await new HttpFetcher(ResourcePackageManager.HttpClient)
            .FetchToFileAsync(url, partial, cache.PartialTagPath(file.FileName), file.FileSize, counter, token, hasher).ConfigureAwait(false);
        if (!result.Succeeded)
        {
            return result;
        }
        // The whole file is hashed, resumed or not: a file counts only once size, CRC-32 and SHA-256 match.
        var check = hasher.Check(file);
        if (check != FileCheck.Valid)
        {
            cache.DiscardPartial(file.FileName);
            return new FetchResult("Verification failed (" + check + ")", result.StatusCode);
        }
        cache.Commit(file, partial);
        return result;
    }
}
