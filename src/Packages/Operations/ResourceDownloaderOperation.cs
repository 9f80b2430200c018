using System.Buffers;
using Tovra.Packages.Caching;
using Tovra.Packages.Downloading;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>
/// Downloads the files of the package's manifest in use that are not on the device. The counts are known
/// when it is created; nothing starts before <see cref="BeginDownload"/>. Callbacks run on the main thread;
/// progress counts the bytes in flight as well, each file short of its size until it is verified.
/// </summary>
public sealed class ResourceDownloaderOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private readonly List<ManifestBundle> missing = [];
    private readonly int maxConcurrent;
    private readonly int retries;
    private readonly int timeout;
    /// <summary>Shortest gap between two progress reports while bytes arrive, in seconds of the engine clock.</summary>
    private const double ProgressInterval = 0.1;

    private DownloadScheduler? scheduler;
    private long reportedBytes = -1;
    private int reportedCount = -1;
    private double reportedAt = double.NegativeInfinity;

    internal ResourceDownloaderOperation(ResourcePackage package, int downloadingMaxNumber, int failedTryAgain, int timeout)
    {
        this.package = package;
        maxConcurrent = Math.Max(1, downloadingMaxNumber);
        retries = Math.Max(0, failedTryAgain);
        this.timeout = timeout;
        var manifest = package.ActiveManifest;
        if (package.InitializeStatus == OperationStatus.Succeed && manifest is not null && package.PlayMode is PackagePlayMode.Host or PackagePlayMode.Web)
        {
            // A check just made off the main thread answers for the cache; only what it did not find is looked at here.
            var checkedPresent = package.LastLocalCheck is { } last && ReferenceEquals(last.Manifest, manifest) ? last.Present : null;
            package.LastLocalCheck = null;
            // One listing of the cache folder rather than a look-up per file: the main thread is in a frame here.
            var cachedNames = package.Cache?.ListFiles();
            for (var i = 0; i < manifest.Bundles.Count; i++)
            {
                var bundle = manifest.Bundles[i];
                if (!(checkedPresent is not null && i < checkedPresent.Length && checkedPresent[i]) && package.LocalPathOf(bundle, cachedNames) is null)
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

    /// <summary>Bytes moved: (total files, files verified, total bytes, bytes done including those in flight). Raised when a
    /// file is verified and, while bytes arrive, several times a second.</summary>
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
        var cache = package.Cache!;
        HashSet<string> partials;
        try
        {
            // One folder and one listing for the whole download, rather than a look-up per file on the pool.
            partials = cache.PrepareDownloadFolders();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BeginCompleted("Cannot prepare the package cache: " + e.Message);
            return;
        }
        var fetcher = new HttpFetcher(ResourcePackageManager.HttpClient);
        scheduler = new DownloadScheduler(missing, maxConcurrent, retries, timeout, (index, file) =>
        {
            // Addresses are made here, on the main thread; the transfer and the hashing run on the pool.
            var url = index % 2 == 0 ? remote!.GetRemoteMainURL(file.FileName) : remote!.GetRemoteFallbackURL(file.FileName);
            var mayHavePartial = index > 0 || partials.Contains(file.FileName);
            return (counter, token) => FetchAndVerifyAsync(fetcher, cache, url, file, mayHavePartial, counter, token);
        }, RetryPolicy);
        // The last file's landing asks the loop for a frame at once, so the end is seen then and not a frame's wait later.
        scheduler.AllSettled = Engine.EngineLoop.Current.RequestFrame;
        scheduler.FileStarted += (name, size) => FileStarted?.Invoke(name, size);
        scheduler.FileFailed += (name, error) =>
        {
            ResourcePackageManager.Logger.Error("Download failed: " + name + ": " + error);
            FileFailed?.Invoke(name, error);
        };
        Begin();
        // The transfers need no frame to begin; the first callbacks come with the next frame.
        scheduler.StartTransfers(Engine.Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>Stops the download; finished files stay, partial ones are resumed by a later downloader.</summary>
    public void CancelDownload() => scheduler?.Cancel();

    internal override void Update(double now)
    {
        scheduler!.Tick(now);
        ReportProgress(now);
        if (!scheduler.Finished)
        {
            return;
        }
        var cache = package.Cache!;
        _ = Task.Run(cache.SaveRecords);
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

    // A file verified, or bytes arrived and the last report is old enough; nothing is raised (or allocated) while nothing moves.
    private void ReportProgress(double now)
    {
        var count = scheduler!.DoneCount;
        var bytes = Math.Min(TotalDownloadBytes, scheduler.DoneBytes + scheduler.InFlightBytes);
        if (count == reportedCount && (bytes == reportedBytes || now - reportedAt < ProgressInterval))
        {
            return;
        }
        reportedCount = count;
        reportedBytes = bytes;
        reportedAt = now;
        Progress = TotalDownloadBytes == 0 ? (count == TotalDownloadCount ? 1f : 0f) : (float)bytes / TotalDownloadBytes;
        if (count > 0 || bytes > 0)
        {
            ProgressChanged?.Invoke(TotalDownloadCount, count, TotalDownloadBytes, bytes);
        }
    }

    // A file too small to resume comes into memory whole; then its slot goes on with the next file while this one is
    // checked and written (it never touches the disk unless it is right), so the network waits for no local work.
    private static async Task<FetchResult> FetchSmallAsync(HttpFetcher fetcher, PackageCache cache, string url, ManifestBundle file,
        string partial, TransferCounter counter, CancellationToken token)
    {
        var size = (int)file.FileSize;
        var buffer = ArrayPool<byte>.Shared.Rent(size + 1);
        try
        {
            var result = await fetcher.FetchToBufferAsync(url, size, buffer, counter, token).ConfigureAwait(false);
            if (!result.Succeeded)
            {
                return result;
            }
            // The slot's chain may run on from here (it sends the next request) before the checks below.
            counter.EndTransfer();
            using var hasher = new FileHasher();
            hasher.Append(buffer.AsSpan(0, size));
            var check = hasher.Check(file);
            if (check != FileCheck.Valid)
            {
                return new FetchResult("Verification failed (" + check + ")", result.StatusCode);
            }
            try
            {
                WriteNew(partial, buffer.AsSpan(0, size));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                cache.DiscardPartial(file.FileName);
                return new FetchResult("Cannot write " + Path.GetFileName(partial) + ": " + e.Message, result.StatusCode);
            }
            cache.Commit(file, partial, hadTag: false);
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        }
        using (file)
        {
            file.Write(data);
        }
    }

    private static async Task<FetchResult> FetchAndVerifyAsync(HttpFetcher fetcher, PackageCache cache, string url, ManifestBundle file,
        bool mayHavePartial, TransferCounter counter, CancellationToken token)
    {
        var partial = cache.PartialPath(file.FileName);
        if (!mayHavePartial && file.FileSize < fetcher.MinResumableBytes)
        {
            return await FetchSmallAsync(fetcher, cache, url, file, partial, counter, token).ConfigureAwait(false);
        }
        using var hasher = new FileHasher();
        var result = await fetcher.FetchToFileAsync(url, partial, cache.PartialTagPath(file.FileName), file.FileSize, counter, token, hasher,
            mayHavePartial).ConfigureAwait(false);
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
        cache.Commit(file, partial, hadTag: mayHavePartial || file.FileSize >= fetcher.MinResumableBytes);
        return result;
    }
}
