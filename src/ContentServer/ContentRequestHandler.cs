using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Tovra.ContentAuth;

namespace Tovra.ContentServer;

/// <summary>Serves files of the content root with Range and ETag; package paths need a valid signature.</summary>
internal sealed class ContentRequestHandler(ContentServerOptions options, ILogger logger)
{
    /// <summary>Files up to this size are read whole into the response.</summary>
    private const long SmallFileLength = 64 * 1024;

    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.RootDirectory)) + Path.DirectorySeparatorChar;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA3003", Justification = "ContentPath.Resolve refuses every path that would leave the content root.")]
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var firstRequest = DirectFileSender.IsFirstRequest(context);
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return;
        }
        var path = request.Path.Value ?? "/";
        var fullPath = ContentPath.Resolve(root, path);
        if (fullPath is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!IsPublic(path) && !Authorised(path, request.Query[AuthKey.ParameterName]))
        {
            logger.LogInformation("Refused unsigned or expired request for {Path}", path);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (ContentPath.PassesLink(root, fullPath))
        {
            logger.LogInformation("Refused a request through a link in the content root: {Path}", path);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        var file = new FileInfo(fullPath);
        if (!file.Exists)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Strong tag from size and write time: a changed file gets a new tag, so a stale If-Range restarts it.
        var tagText = EntityTag(file.Length, file.LastWriteTimeUtc);
        context.Response.Headers.CacheControl = CachePolicy.For(path);
        // Last-Modified as nginx sends it (whole seconds), on every path a file takes.
        context.Response.Headers.LastModified = HeaderUtilities.FormatDate(WholeSeconds(file.LastWriteTimeUtc));
        var plain = HttpMethods.IsGet(request.Method) && !HasRangeOrCondition(request.Headers);
        if (plain && file.Length <= SmallFileLength && TrySendSmall(context, fullPath, file.Length, tagText))
        {
            return;
        }
        var tag = new EntityTagHeaderValue(tagText);
        if (!IsByteRange(request.Headers.Range))
        {
            // Only byte ranges exist for files; a range in any other unit is ignored and the whole file is sent.
            request.Headers.Remove(HeaderNames.Range);
        }
        if (plain && DirectFileSender.SocketFor(context, file.Length, firstRequest) is { } socket)
        {
            // The size, time and tag are those of the file as opened: a file replaced since the look-up above is sent
            // the usual way, with what it is now.
            var stream = OpenForSending(fullPath);
            if (stream is not null)
            {
                await using (stream.ConfigureAwait(false))
                {
                    var info = new FileInfo(fullPath);
                    if (info.Exists && info.Length == stream.Length && info.Length == file.Length && info.LastWriteTimeUtc == file.LastWriteTimeUtc)
                    {
                        await DirectFileSender.SendAsync(context, socket, stream, tagText, options.MinResponseBytesPerSecond, options.MinResponseDataRateGrace).ConfigureAwait(false);
                        return;
                    }
                }
            }
        }
        // Last-Modified as nginx sends it (whole seconds), so If-Range with a date and If-Unmodified-Since are answered alike.
        var result = Results.File(fullPath, "application/octet-stream", lastModified: WholeSeconds(file.LastWriteTimeUtc), entityTag: tag, enableRangeProcessing: true);
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>
    /// A small file read straight into the response's own buffer, in one read: most package files are small, and
    /// the general file result (its own look-ups, range logic and a copy through a further buffer) costs more than
    /// sending them. False, with nothing sent, when the file changed since it was looked up or cannot be read.
    /// </summary>
    private static bool TrySendSmall(HttpContext context, string path, long length, string entityTag)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        using (handle)
        {
            if (RandomAccess.GetLength(handle) != length)
            {
                return false;
            }
            var response = context.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentLength = length;
            response.ContentType = "application/octet-stream";
            response.Headers.AcceptRanges = "bytes";
            response.Headers.ETag = entityTag;
            var body = response.BodyWriter;
            var span = body.GetSpan((int)Math.Max(1, length))[..(int)length];
            var read = 0;
            while (read < span.Length)
            {
                var n = RandomAccess.Read(handle, span[read..], read);
                if (n == 0)
                {
                    // Cut short since the look-up: the client is told the length it was promised cannot come.
                    context.Abort();
                    return true;
                }
                read += n;
            }
            body.Advance(read);
            return true;
        }
    }

    /// <summary>
    /// Strong tag from write time and size, in nginx's form (seconds since 1970 and length, both in hex): a changed
    /// file gets a new tag, and a download begun on one server resumes on the other.
    /// </summary>
    private static string EntityTag(long length, DateTime writeTimeUtc) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"\"{new DateTimeOffset(writeTimeUtc).ToUnixTimeSeconds():x}-{length:x}\"");

    private static DateTimeOffset WholeSeconds(DateTime utc) => DateTimeOffset.FromUnixTimeSeconds(new DateTimeOffset(utc).ToUnixTimeSeconds());

    private static bool HasRangeOrCondition(IHeaderDictionary headers) =>
        headers.ContainsKey(HeaderNames.Range) || headers.ContainsKey(HeaderNames.IfRange) || headers.ContainsKey(HeaderNames.IfMatch)
        || headers.ContainsKey(HeaderNames.IfNoneMatch) || headers.ContainsKey(HeaderNames.IfModifiedSince) || headers.ContainsKey(HeaderNames.IfUnmodifiedSince);

    private static FileStream? OpenForSending(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.Asynchronous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsByteRange(string? range) =>
        string.IsNullOrEmpty(range) || range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase);

    private bool IsPublic(string path)
    {
        foreach (var folder in options.PublicFolders)
        {
            if (path.Length >= folder.Length + 2 && path[0] == '/' && path[folder.Length + 1] == '/'
                && path.AsSpan(1, folder.Length).SequenceEqual(folder))
            {
                return true;
            }
        }
        return false;
    }

    private bool Authorised(string path, string? authKey) =>
        AuthKey.Validate(path, authKey, options.AuthSecret, options.Clock.GetUtcNow(), options.AuthWindowSeconds);
}
