using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;

namespace Tovra.ContentServer;

/// <summary>
/// One JSON line per request in a file: time, client address, method, path (never the query, which holds the
/// signature), status, bytes, milliseconds. Lines are written by a writer of their own, so a slow disk never holds up a
/// response; beyond 65,536 lines waiting, lines are dropped and the count of dropped lines is written when there is room.
/// </summary>
internal sealed class AccessLog : IAsyncDisposable
{
    private const int Backlog = 65_536;

    private readonly Channel<string> lines = Channel.CreateBounded<string>(new BoundedChannelOptions(Backlog)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly StreamWriter writer;
    private readonly Task writing;
    private long dropped;

    private AccessLog(StreamWriter writer)
    {
        this.writer = writer;
        writing = Task.Run(WriteAsync);
    }

    /// <summary>Opens (appends to) the log at <paramref name="path"/>; an <see cref="IOException"/> names the file.</summary>
    public static AccessLog Open(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            return new AccessLog(new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot open the access log '{path}' for writing: {e.Message}", e);
        }
    }

    /// <summary>Middleware that logs each request once it is answered.</summary>
    public async Task LogAsync(HttpContext context, RequestDelegate next)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Append(context, Stopwatch.GetElapsedTime(started));
        }
    }

    public async ValueTask DisposeAsync()
    {
        lines.Writer.TryComplete();
        await writing.ConfigureAwait(false);
        await writer.DisposeAsync().ConfigureAwait(false);
    }

    private void Append(HttpContext context, TimeSpan elapsed)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("remote", context.Connection.RemoteIpAddress?.ToString() ?? "");
            json.WriteString("method", context.Request.Method);
            json.WriteString("path", context.Request.Path.Value ?? "");
            json.WriteNumber("status", context.Response.StatusCode);
            json.WriteNumber("bytes", context.Response.ContentLength ?? 0);
            json.WriteNumber("ms", Math.Round(elapsed.TotalMilliseconds, 1));
            json.WriteEndObject();
        }
        if (!lines.Writer.TryWrite(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)))
        {
            Interlocked.Increment(ref dropped);
        }
    }

    private async Task WriteAsync()
    {
        while (await lines.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (lines.Reader.TryRead(out var line))
            {
                await writer.WriteLineAsync(line).ConfigureAwait(false);
            }
            if (Interlocked.Exchange(ref dropped, 0) is var lost and > 0)
            {
                await writer.WriteLineAsync("{\"dropped\":" + lost.ToString(CultureInfo.InvariantCulture) + "}").ConfigureAwait(false);
            }
            await writer.FlushAsync().ConfigureAwait(false);
        }
    }
}
