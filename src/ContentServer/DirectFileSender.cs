using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Tovra.ContentServer;

/// <summary>
/// Sends a whole large file from the kernel's page cache straight to the client's socket (sendfile), as nginx does,
/// instead of copying it through the web server's buffers: the response, headers and body, is written on the socket
/// itself and the connection closed after it. Taken only where that is sure to be right: a plain (not TLS) HTTP/1.1
/// GET of a whole file, no range or condition, on a connection that has carried nothing before it (so no earlier
/// response can still be on its way out), with the socket at hand. Everything else goes the web server's own way.
/// </summary>
internal static class DirectFileSender
{
    /// <summary>Files below this go the usual way, on a connection that stays open for the next request.</summary>
    public const long MinimumLength = 1024 * 1024;

    /// <summary>How much is handed to the kernel at a time, each piece timed against the slowest allowed client.</summary>
    private const int Piece = 1024 * 1024;

    private static readonly object FirstRequestSeen = new();

    /// <summary>Marks the connection as used; true when this is its first request.</summary>
    public static bool IsFirstRequest(HttpContext context)
    {
        var items = context.Features.Get<IConnectionItemsFeature>()?.Items;
        if (items is null)
        {
            return false;
        }
        return items.TryAdd(FirstRequestSeen, FirstRequestSeen);
    }

    /// <summary>
    /// The socket to send on, when this request (a GET of the whole file, no range or condition: the caller's check)
    /// may take the direct way for a file of <paramref name="length"/> bytes.
    /// </summary>
    public static Socket? SocketFor(HttpContext context, long length, bool firstRequest)
    {
        var request = context.Request;
        if (length < MinimumLength || !firstRequest || !HttpProtocol.IsHttp11(request.Protocol) || request.IsHttps
            || context.Features.Get<ITlsConnectionFeature>() is not null || context.Response.HasStarted || request.Headers.ContainsKey(HeaderNames.Expect))
        {
            return null;
        }
        return context.Features.Get<IConnectionSocketFeature>()?.Socket is { Connected: true } socket ? socket : null;
    }

    /// <summary>
    /// Writes the 200 response for <paramref name="file"/> on <paramref name="socket"/> and closes the connection.
    /// A client slower than <paramref name="minBytesPerSecond"/> (after <paramref name="grace"/>) is cut off, as the
    /// web server would.
    /// </summary>
    public static async Task SendAsync(HttpContext context, Socket socket, FileStream file, string entityTag, double minBytesPerSecond, TimeSpan grace)
    {
        var length = file.Length;
        var response = context.Response;
        // What the access log and the metrics read of the response; the web server itself sends none of it.
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentLength = length;
        var head = new StringBuilder(256)
            .Append("HTTP/1.1 200 OK\r\n")
            .Append("Content-Length: ").Append(length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Content-Type: application/octet-stream\r\n")
            .Append("Date: ").Append(DateTimeOffset.UtcNow.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Server: Kestrel\r\n")
            .Append("Accept-Ranges: bytes\r\n")
            .Append("ETag: ").Append(entityTag).Append("\r\n")
            .Append("Connection: close\r\n");
        foreach (var (name, values) in response.Headers)
        {
            if (IsOwnHeader(name))
            {
                continue;
            }
            foreach (var value in values)
            {
                head.Append(name).Append(": ").Append(value).Append("\r\n");
            }
        }
        head.Append("\r\n");

        // Sent in pieces, each of which must leave within the time the slowest allowed client takes for it (and at
        // least the grace), as the web server times its own writes: a client that stops reading is cut off.
        using var cutOff = new CancellationTokenSource();
        using var args = new SocketAsyncEventArgs();
        var pieceDone = new TaskCompletionSource<SocketError>(TaskCreationOptions.RunContinuationsAsynchronously);
        args.Completed += (_, e) => Volatile.Read(ref pieceDone).TrySetResult(e.SocketError);
        var header = new SendPacketsElement(Encoding.ASCII.GetBytes(head.ToString()));
        // Ends when the client has closed its side (it was told the connection closes after this response), or is cut off.
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            await using (context.RequestAborted.Register(static state => ((TaskCompletionSource)state!).TrySetResult(), ended))
            await using (cutOff.Token.Register(static state => ((HttpContext)state!).Abort(), context))
            {
                for (long offset = 0; offset < length; offset += Piece)
                {
                    var count = (int)Math.Min(Piece, length - offset);
                    args.SendPacketsElements = offset == 0
                        ? [header, new SendPacketsElement(file, offset, count, endOfPacket: true)]
                        : [new SendPacketsElement(file, offset, count, endOfPacket: true)];
                    if (minBytesPerSecond > 0)
                    {
                        cutOff.CancelAfter(TimeSpan.FromSeconds(Math.Max(grace.TotalSeconds, count / minBytesPerSecond)));
                    }
                    Volatile.Write(ref pieceDone, new TaskCompletionSource<SocketError>(TaskCreationOptions.RunContinuationsAsynchronously));
                    if (!socket.SendPacketsAsync(args))
                    {
                        pieceDone.TrySetResult(args.SocketError);
                    }
                    if (await pieceDone.Task.ConfigureAwait(false) != SocketError.Success || cutOff.IsCancellationRequested)
                    {
                        return;
                    }
                }
                // All of it is with the kernel, but not yet with the client: end the stream after it, and keep the
                // socket open until the client has read it and closed, since a socket closed with much unsent data
                // may be reset by the kernel under load, the tail of the body lost.
                socket.Shutdown(SocketShutdown.Send);
                if (minBytesPerSecond > 0)
                {
                    cutOff.CancelAfter(TimeSpan.FromSeconds(Math.Max(grace.TotalSeconds, Math.Min(length, Piece) / minBytesPerSecond)));
                }
                await Task.WhenAny(ended.Task, Task.Delay(Timeout.Infinite, cutOff.Token)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client went away, or was cut off: nothing more to send.
        }
        finally
        {
            // The web server wrote nothing of this response and must not: the connection ends with it.
            context.Abort();
        }
    }

    private static bool IsOwnHeader(string name) =>
        name.Equals(HeaderNames.ContentLength, StringComparison.OrdinalIgnoreCase) || name.Equals(HeaderNames.ContentType, StringComparison.OrdinalIgnoreCase)
        || name.Equals(HeaderNames.Date, StringComparison.OrdinalIgnoreCase) || name.Equals(HeaderNames.Server, StringComparison.OrdinalIgnoreCase)
        || name.Equals(HeaderNames.AcceptRanges, StringComparison.OrdinalIgnoreCase) || name.Equals(HeaderNames.ETag, StringComparison.OrdinalIgnoreCase)
        || name.Equals(HeaderNames.Connection, StringComparison.OrdinalIgnoreCase) || name.Equals(HeaderNames.TransferEncoding, StringComparison.OrdinalIgnoreCase);
}
