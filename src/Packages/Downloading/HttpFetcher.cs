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
    // Large enough that a small file comes in one or two reads and writes: fewer system calls per file.
    private const int BufferSize = 256 * 1024;

    // A large file is written and hashed a piece at a time as it comes: pieces that stay in the processor's cache
    // between the write and the hashing go faster than larger ones.
    private const int CopyBufferSize = 64 * 1024;

    /// <summary>Files at least this large keep an entity tag so that an interrupted transfer resumes; smaller ones start over.</summary>
    public long MinResumableBytes { get; init; } = 256 * 1024;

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
        TransferCounter counter, CancellationToken cancellationToken, FileHasher? hasher = null, bool mayHavePartial = true)
    {
        // The caller creates the folder; a fresh file (mayHavePartial false) costs no look-up at all.
        long existing = 0;
        EntityTagHeaderValue? tag = null;
        if (mayHavePartial)
        {
            var info = new FileInfo(partialPath);
            existing = info.Exists ? info.Length : 0;
            tag = existing > 0 ? ReadTag(tagPath) : null;
        }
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
                    Discard(partialPath, tagPath);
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
                    Discard(partialPath, tagPath);
                }
                return new FetchResult("HTTP " + status + " " + response.ReasonPhrase, status);
            }

            var remaining = expectedSize - start;
            if (response.Content.Headers.ContentLength is long length && length > remaining)
            {
                return new FetchResult("Response is longer than the manifest size (" + (start + length) + " > " + expectedSize + ")", status);
            }
            var resumable = start > 0;
            if (start == 0)
            {
                // The tag goes to disk before the first byte of the body, so a process that ends at any moment leaves a
                // partial file it can resume. Small files are cheaper to fetch again than to keep a tag for.
                var keep = expectedSize >= MinResumableBytes ? response.Headers.ETag : null;
                try
                {
                    resumable = WriteTag(tagPath, keep, mayHavePartial);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Discard(partialPath, tagPath);
                    return new FetchResult("Cannot write " + Path.GetFileName(tagPath) + ": " + e.Message, status);
                }
            }
            counter.SetResumedFrom(start);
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
            var error = await CopyBodyAsync(response, partialPath, start, remaining, counter, hasher, resumable ? null : tagPath, cancellationToken).ConfigureAwait(false);
            return error is null ? FetchResult.Ok(status) : new FetchResult(error, status);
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

    /// <summary>
    /// Fetches a whole file afresh into <paramref name="buffer"/>, which must be longer than <paramref name="expectedSize"/>:
    /// for files too small to resume, so nothing reaches the disk before the bytes are complete. Never takes in more than
    /// the expected size.
    /// </summary>
    public async Task<FetchResult> FetchToBufferAsync(string url, long expectedSize, byte[] buffer, TransferCounter counter,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(counter);
        if (buffer.Length <= expectedSize)
        {
            throw new ArgumentException("The buffer must be longer than the expected size.", nameof(buffer));
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return new FetchResult("HTTP " + status + " " + response.ReasonPhrase, status);
            }
            if (response.Content.Headers.ContentLength is long length && length > expectedSize)
            {
                return new FetchResult("Response is longer than the manifest size (" + length + " > " + expectedSize + ")", status);
            }
            counter.SetResumedFrom(0);
            using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            var filled = 0;
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(filled), cancellationToken).ConfigureAwait(false)) > 0)
            {
                counter.Add(read);
                filled += read;
                if (filled > expectedSize)
                {
                    return new FetchResult("Response is longer than the manifest size", status);
                }
            }
            return filled == expectedSize ? FetchResult.Ok(status) : new FetchResult("Response ended early (" + filled + " of " + expectedSize + " bytes)", status);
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
            if (response.Content.Headers.ContentLength is long declared)
            {
                // A large manifest is read straight into one array of its size: no growing buffer, no copy at the end.
                var data = new byte[declared];
                var filled = 0;
                int got;
                while (filled < data.Length && (got = await body.ReadAsync(data.AsMemory(filled), cancellationToken).ConfigureAwait(false)) > 0)
                {
                    counter.Add(got);
                    filled += got;
                }
                if (filled < data.Length)
                {
                    return (null, new FetchResult("Response ended early (" + filled + " of " + data.Length + " bytes)", status));
                }
                var extra = new byte[1];
                if (await body.ReadAsync(extra, cancellationToken).ConfigureAwait(false) > 0)
                {
                    return (null, new FetchResult("Response is longer than its Content-Length", status));
                }
                return (data, FetchResult.Ok(status));
            }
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

    // discardTagPath is set when the partial file cannot be resumed: a write error then deletes it (and this tag)
    // rather than leave useless bytes on a full disk.
    private static async Task<string?> CopyBodyAsync(HttpResponseMessage response, string partialPath, long start, long remaining,
        TransferCounter counter, FileHasher? hasher, string? discardTagPath, CancellationToken cancellationToken)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        FileStream? file = null;
        try
        {
            using var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                // Plain writes: they land in the page cache at once, cheaper than the thread hops of asynchronous file I/O.
                file = InFolder(partialPath, () => new FileStream(partialPath, start == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.None, 1));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return StorageError(partialPath, discardTagPath, e);
            }
            long written = 0;
            while (true)
            {
                var read = await body.ReadAsync(buffer.AsMemory(0, CopyBufferSize), cancellationToken).ConfigureAwait(false);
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
                try
                {
#pragma warning disable CA1849 // Plain writes on purpose: see the comment where the file is opened.
                    file.Write(buffer, 0, read);
#pragma warning restore CA1849
                }
                catch (IOException e)
                {
                    return StorageError(partialPath, discardTagPath, e, file);
                }
                hasher?.Append(buffer.AsSpan(0, read));
                written += read;
            }
            try
            {
                // No flush to disk here: a file that a crash leaves damaged fails its check at the next start and is fetched again.
                await file.DisposeAsync().ConfigureAwait(false);
            }
            catch (IOException e)
            {
                return StorageError(partialPath, discardTagPath, e, file);
            }
            return written == remaining ? null : "Response ended early (" + (start + written) + " of " + (start + remaining) + " bytes)";
        }
        finally
        {
            if (file is not null)
            {
                await file.DisposeAsync().ConfigureAwait(false);
            }
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // The real write error (a full disk, say), named as such; a partial file that could not be resumed anyway is freed.
    private static string StorageError(string partialPath, string? discardTagPath, Exception error, FileStream? open = null)
    {
        try
        {
            open?.Dispose();
        }
        catch (IOException)
        {
            // Buffered bytes that cannot be written either; the file is dropped or resumed from what reached the disk.
        }
        if (discardTagPath is not null)
        {
            Discard(partialPath, discardTagPath);
        }
        return "Cannot write " + Path.GetFileName(partialPath) + ": " + error.Message;
    }

    // The downloader makes the folder once; a caller that did not gets it made on the first miss.
    private static T InFolder<T>(string path, Func<T> create)
    {
        try
        {
            return create();
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return create();
        }
    }

    private static void Discard(string partialPath, string tagPath)
    {
        DeleteQuietly(partialPath);
        DeleteQuietly(tagPath);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next attempt overwrites it.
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

    /// <summary>Records <paramref name="tag"/> for a later resume; true when the partial file is resumable.</summary>
    private static bool WriteTag(string tagPath, EntityTagHeaderValue? tag, bool mayExist)
    {
        // Only a strong tag can guard a Range request; without one a partial file is not resumed.
        if (tag is { IsWeak: false })
        {
            InFolder(tagPath, () =>
            {
                File.WriteAllText(tagPath, tag.Tag);
                return true;
            });
            return true;
        }
        if (mayExist)
        {
            try
            {
                File.Delete(tagPath);
            }
            catch (DirectoryNotFoundException)
            {
                // No folder, so no tag either.
            }
        }
        return false;
    }
}
