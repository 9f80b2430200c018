using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Tovra.Packages.Caching;

namespace Tovra.Packages.Downloading;

/// <summary>
/// The HTTP core of the downloader: fetches one file into a partial file, resuming it with a Range request
/// when the server allows it. Never writes more than the expected size and never writes an error body.
/// Time-outs are the caller's: it cancels the token when no bytes arrive for too long.
/// </summary>
public sealed class HttpFetcher(HttpClient client)
{
    private const int BufferSize = 64 * 1024;

    /// <summary>A client suited to the downloader: no overall time-out (the caller watches for stalls).</summary>
    public static HttpClient CreateDefaultClient() => new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Fetches <paramref name="url"/> into <paramref name="partialPath"/>, which on success holds exactly
    /// <paramref name="expectedSize"/> bytes (not yet verified). A partial file with a recorded entity tag in
    /// <paramref name="tagPath"/> is resumed; the resume is trusted only for a 206 whose Content-Range starts
    /// where it was asked, and a 200 restarts the file.
    /// </summary>
    /// <remarks>With a <paramref name="hasher"/>, the whole file ends up hashed: a resumed file's existing bytes are read back first.</remarks>
    public async Task<FetchResult> FetchToFileAsync(string url, string partialPath, string tagPath, long expectedSize,
        TransferCounter counter, CancellationToken cancellationToken, FileHasher? hasher = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(partialPath)!);
        long existing = File.Exists(partialPath) ? new FileInfo(partialPath).Length : 0;
        var tag = existing > 0 ? ReadTag(tagPath) : null;
        if (existing >= expectedSize || tag is null)
        {
            existing = 0;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (existing > 0)
        {
            request.Headers.Range = new RangeHeaderValue(existing, null);
            request.Headers.IfRange = new RangeConditionHeaderValue(tag!);
        }
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            long start;
            if (response.StatusCode == HttpStatusCode.PartialContent && existing > 0)
            {
                var range = response.Content.Headers.ContentRange;
                if (range is null || range.From != existing || (range.HasLength && range.Length != expectedSize))
                {
                    File.Delete(partialPath);
                    return new FetchResult("Unexpected Content-Range in resumed response", status);
                }
                start = existing;
            }
            else if (response.StatusCode == HttpStatusCode.OK)
            {
                start = 0;
            }
            else
            {
                if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
                {
                    File.Delete(partialPath);
                }
                return new FetchResult("HTTP " + status + " " + response.ReasonPhrase, status);
            }

            var remaining = expectedSize - start;
            if (response.Content.Headers.ContentLength is long length && length > remaining)
            {
                return new FetchResult("Response is longer than the manifest size (" + (start + length) + " > " + expectedSize + ")", status);
            }
            // The tag is recorded only when the transfer stops short, so a finished file costs no extra write.
            var tagToKeep = start == 0 ? response.Headers.ETag : null;
            hasher?.Reset();
            if (start > 0 && hasher is not null)
            {
                using var existingBytes = new FileStream(partialPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
                hasher.AppendStream(existingBytes, start);
                if (hasher.Length != start)
                {
                    return new FetchResult("Partial file changed while resuming", status);
                }
            }
            var completed = false;
            try
            {
                var error = await CopyBodyAsync(response, partialPath, start, remaining, counter, hasher, cancellationToken).ConfigureAwait(false);
                completed = error is null;
                return completed ? FetchResult.Ok(status) : new FetchResult(error, status);
            }
            finally
            {
                if (!completed && start == 0)
                {
                    WriteTag(tagPath, tagToKeep);
                }
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return new FetchResult(e.Message);
        }
    }

    /// <summary>Fetches a small file (version, manifest) into memory, refusing one longer than <paramref name="maxBytes"/>.</summary>
    public async Task<(byte[]? Data, FetchResult Result)> FetchToMemoryAsync(string url, int maxBytes, TransferCounter counter,
        CancellationToken cancellationToken)
    {
        try
        {
            using var response = await client.GetAsync(new Uri(url, UriKind.RelativeOrAbsolute), HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return (null, new FetchResult("HTTP " + status + " " + response.ReasonPhrase, status));
            }
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
            {
                return (null, new FetchResult("Response exceeds the size limit of " + maxBytes + " bytes", status));
            }
            using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                int read;
                while ((read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), cancellationToken).ConfigureAwait(false)) > 0)
                {
                    counter.Add(read);
                    if (memory.Length + read > maxBytes)
                    {
                        return (null, new FetchResult("Response exceeds the size limit of " + maxBytes + " bytes", status));
                    }
                    await memory.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return (memory.ToArray(), FetchResult.Ok(status));
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return (null, new FetchResult(e.Message));
        }
    }

    private static async Task<string?> CopyBodyAsync(HttpResponseMessage response, string partialPath, long start, long remaining,
        TransferCounter counter, FileHasher? hasher, CancellationToken cancellationToken)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            // Plain writes: they land in the page cache at once, cheaper than the thread hops of asynchronous file I/O.
            using var file = new FileStream(partialPath, start == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.None, 1);
            long written = 0;
            while (true)
            {
                var read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                counter.Add(read);
                if (written + read > remaining)
                {
                    // Cut off at the manifest size: the extra bytes are never written, and the file is dropped.
                    await file.DisposeAsync().ConfigureAwait(false);
                    File.Delete(partialPath);
                    return "Response is longer than the manifest size";
                }
#pragma warning disable CA1849 // Plain writes on purpose: see the comment where the file is opened.
                file.Write(buffer, 0, read);
#pragma warning restore CA1849
                hasher?.Append(buffer.AsSpan(0, read));
                written += read;
            }
            // No flush to disk here: a file that a crash leaves damaged fails its check at the next start and is fetched again.
            return written == remaining ? null : "Response ended early (" + (start + written) + " of " + (start + remaining) + " bytes)";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static EntityTagHeaderValue? ReadTag(string tagPath)
    {
        try
        {
            return EntityTagHeaderValue.TryParse(File.ReadAllText(tagPath), out var tag) && !tag.IsWeak ? tag : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteTag(string tagPath, EntityTagHeaderValue? tag)
    {
        // Only a strong tag can guard a Range request; without one a partial file is not resumed.
        if (tag is { IsWeak: false })
        {
            File.WriteAllText(tagPath, tag.Tag);
        }
        else
        {
            File.Delete(tagPath);
        }
    }
}
