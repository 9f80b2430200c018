/*
 * Works as a small state machine that its owner drives by calling Update until Done: one call
 * starts a transfer, later ones watch it, and a failed first attempt leaves the fallback address
 * to the next call. Error is set only when both attempts have failed.
 */
using Tovra.Packages.Downloading;
using Tovra.Packages.Services;

namespace Tovra.Packages.Operations;

/// <summary>Fetches one small file (version or manifest) into memory: main address, then the fallback; each watched for stalls.</summary>
internal sealed class RemoteFileRequest(IRemoteServices remote, string fileName, int maxBytes, double timeoutSeconds, bool appendTimeTicks)
{
    private WatchedTransfer<(byte[]? Data, FetchResult Result)>? transfer;
    private int attempt;
    private string? firstError;

    public byte[]? Data { get; private set; }

    public string? Error { get; private set; }

    public bool Done { get; private set; }

    /// <summary>Bytes received by the current attempt, for progress.</summary>
    public long Received => transfer?.Counter.Received ?? 0;

    public void Update(double now)
    {
        if (Done)
        {
            return;
        }
        if (transfer is null)
        {
            var url = attempt == 0 ? remote.GetRemoteMainURL(fileName) : remote.GetRemoteFallbackURL(fileName);
            if (appendTimeTicks)
            {
                // Gives each attempt a different address, so a cache keyed by address does not
                // answer with an old copy.
                url += (url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "t=" + DateTime.UtcNow.Ticks;
            }
            var fetcher = new HttpFetcher(ResourcePackageManager.HttpClient);
            transfer = new WatchedTransfer<(byte[]?, FetchResult)>((counter, token) => fetcher.FetchToMemoryAsync(url, maxBytes, counter, token), now);
            return;
        }
        transfer.Watch(now, timeoutSeconds);
        if (!transfer.IsCompleted)
        {
            return;
        }
        var (value, error) = transfer.Outcome();
        // The transfer's own error takes precedence; value is read only when there is none.
        error ??= value.Result.Error;
        transfer = null;
        if (error is null)
        {
            Data = value.Data;
            Done = true;
            return;
        }
        if (attempt == 0)
        {
            firstError = error;
            attempt = 1;
            return;
        }
        // Equal errors are given once; different ones read like "name: HTTP 500; fallback: HTTP
        // 404".
        Error = fileName + ": " + (firstError == error ? error : firstError + "; fallback: " + error);
        Done = true;
    }

    /// <summary>
    /// Leaves Done and Error as they are, so the owner has to stop calling Update itself.
    /// </summary>
    public void Cancel() => transfer?.Cancel();
}
