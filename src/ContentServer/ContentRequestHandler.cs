using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Tovra.ContentAuth;

namespace Tovra.ContentServer;

/// <summary>Serves files of the content root with Range and ETag; package paths need a valid signature.</summary>
internal sealed class ContentRequestHandler(ContentServerOptions options, ILogger logger)
{
    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.RootDirectory)) + Path.DirectorySeparatorChar;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA3003", Justification = "ContentPath.Resolve refuses every path that would leave the content root.")]
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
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
        var file = new FileInfo(fullPath);
        if (!file.Exists)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Strong tag from size and write time: a changed file gets a new tag, so a stale If-Range restarts it.
        var tag = new EntityTagHeaderValue("\"" + file.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "-" + file.LastWriteTimeUtc.Ticks.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\"");
        context.Response.Headers.CacheControl = CachePolicy.For(path);
        if (!IsByteRange(request.Headers.Range))
        {
            // Only byte ranges exist for files; a range in any other unit is ignored and the whole file is sent.
            request.Headers.Remove(HeaderNames.Range);
        }
        var result = Results.File(fullPath, "application/octet-stream", lastModified: null, entityTag: tag, enableRangeProcessing: true);
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    private static bool IsByteRange(string? range) =>
        string.IsNullOrEmpty(range) || range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase);

    private bool IsPublic(string path)
    {
        foreach (var folder in options.PublicFolders)
        {
            if (path.StartsWith("/" + folder + "/", StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private bool Authorised(string path, string? authKey) =>
        AuthKey.Validate(path, authKey, options.AuthSecret, options.Clock.GetUtcNow(), options.AuthWindowSeconds);
}
