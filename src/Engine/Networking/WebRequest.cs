using System.Net;
using System.Text;
using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>
/// One HTTP request, sent once and polled from the main thread. The transfer runs on the thread pool;
/// its outcome is published in a single atomic write and read by the properties here. The time-out is
/// measured on <see cref="WebRequestClock"/> and checked whenever the request is polled.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private const int ReadBufferSize = 81920;

    /// <summary>The default bound on a response body: a request reads no more than this.</summary>
    public const long DefaultMaxResponseBytes = 64L * 1024 * 1024;
    /// <summary>
    /// Shared by all requests, so that connections are pooled between them; anything specific to
    /// one request must go on its message, not here.
    /// </summary>
    private static readonly HttpClient Client = CreateClient();

    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private readonly byte[]? uploadBody;
    private readonly string? uploadContentType;
    private readonly DownloadHandler handler = new();
    /// <summary>
    /// Null until the request ends, then set once by Publish and not replaced. Read it through
    /// Observe so that the deadline and the handler are dealt with too.
    /// </summary>
    private WebRequestOutcome? outcome;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2213", Justification = "The transfer task owns the source and disposes it when it ends; this field only cancels it.")]
    private CancellationTokenSource? cancellation;
    /// <summary>
    /// Doubles as the "sent" flag: once set, headers are locked and a second send throws.
    /// </summary>
    private WebRequestAsyncOperation? operation;
    /// <summary>
    /// Infinity means no time-out, which lets Observe skip reading the clock.
    /// </summary>
    private double deadline = double.PositiveInfinity;
    private long receivedBytes;
    /// <summary>
    /// Stays at -1 until headers arrive, and afterwards too when the response has no
    /// Content-Length.
    /// </summary>
    private long expectedBytes = -1;
    /// <summary>
    /// Makes Observe fill the handler once. It is a plain field without locking, which is why
    /// polling belongs on one thread.
    /// </summary>
    private bool published;
    private bool disposed;

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.method = method;
        uploadBody = body;
        uploadContentType = contentType;
    }

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public int timeout { get; set; }

    /// <summary>
    /// The most bytes of response body read; a longer body (or a longer announced length) fails the request as
    /// a data processing error, so a server cannot make the device hold more than it asked for.
    /// </summary>
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>When false, a request with a body is sent without the "Expect: 100-continue" handshake.</summary>
    public bool useHttpContinue { get; set; } = true;

    public DownloadHandler downloadHandler
    {
        get
        {
            // Polling first means a body that has just arrived is already in the handler the
            // caller receives.
            Observe();
            return handler;
        }
    }

    /// <summary>
    /// Reads the counter without polling, so calling this alone does not trigger a time-out.
    /// </summary>
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref receivedBytes));

    /// <summary>Share of the announced body received so far; 0 when the size is unknown.</summary>
    public float downloadProgress
    {
        get
        {
            // A finished request reports 1 even if it failed, so progress is no sign of success.
            if (Observe() is not null)
            {
                return 1f;
            }
            var expected = Interlocked.Read(ref expectedBytes);
            // With 20480 of 81920 bytes received this gives 0.25.
            return expected > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref receivedBytes) / (double)expected) : 0f;
        }
    }

    public bool isDone => Observe() is not null;

    public WebRequestResult result => Observe()?.Result ?? WebRequestResult.InProgress;

    public long responseCode => Observe()?.ResponseCode ?? 0;

    /// <summary>Why the request failed, or null: "HTTP/1.1 404 Not Found", "Request timeout", ...</summary>
    public string? error => Observe()?.Error;

    public static WebRequest Get(string url) => new(url, HttpMethod.Get.Method, null, null);

    /// <summary>
    /// A null body becomes an empty one, so the message still gets content and a Content-Type.
    /// </summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded") =>
        new(url, HttpMethod.Post.Method, Encoding.UTF8.GetBytes(body ?? string.Empty), contentType);

    /// <summary>
    /// The array is kept by reference, so changes made to it before sending end up in the request.
    /// </summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, HttpMethod.Post.Method, body ?? [], contentType);

    /// <summary>Sets (or replaces) a header sent with the request; only before it is sent.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would let the value smuggle in headers of its own.
        if (name.AsSpan().IndexOfAny("\r\n\0:") >= 0 || value.AsSpan().IndexOfAny("\r\n\0") >= 0)
        {
            // A colon is refused in names alone, as it ends the name; values such as "a:b" are
            // accepted.
            throw new ArgumentException($"Header '{name}' contains characters not allowed in a header.");
        }
        // BuildMessage copies the headers during the send, so a later change would be lost
        // silently.
        if (operation is not null)
        {
            throw new InvalidOperationException("Request headers cannot be changed after the request was sent.");
        }
        // Names compare without case, so setting "accept" replaces an earlier "Accept".
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new(name, value));
    }

    public string? GetResponseHeader(string name)
    {
        // Null can mean still running, failed before headers came, or simply no such header.
        var headers = Observe()?.Headers;
        return headers is not null && headers.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Starts the transfer. A request is sent once; sending it again throws.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation is not null)
        {
            throw new InvalidOperationException("This request has already been sent.");
        }
        // Set before the URL check, so a malformed URL also uses up the one send and the caller
        // still gets an operation to wait on.
        operation = new WebRequestAsyncOperation(this);

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // No transfer starts here; the returned operation is already done when the caller sees
            // it.
            Publish(WebRequestOutcome.Failed("Malformed URL"));
            return operation;
        }
        if (timeout > 0)
        {
            // Fixed at the send, so changing timeout afterwards has no effect. Sent at clock 120
            // with a timeout of 10, the request expires at the first poll at or after 130.
            deadline = WebRequestClock.Now() + timeout;
        }
        // Built on the calling thread, so the background task does not read the header list.
        var message = BuildMessage(uri);
        var source = new CancellationTokenSource();
        cancellation = source;
        // The task is not awaited; its result comes back through Publish.
        _ = Task.Run(() => TransferAsync(message, source));
        return operation;
    }

    /// <summary>Stops a running request; it completes as a connection error.</summary>
    public void Abort() => Finish(WebRequestOutcome.Failed("Request aborted"));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // An unsent request has nothing to stop. For a finished one Abort changes nothing, because
        // Publish refuses a second outcome.
        if (operation is not null)
        {
            Abort();
        }
    }

    private WebRequestOutcome? Observe()
    {
        var done = Volatile.Read(ref outcome);
        // The deadline matters only while there is no outcome: a response that arrived late but
        // before this poll still counts.
        if (done is null && deadline < double.PositiveInfinity && WebRequestClock.Now() >= deadline)
        {
            Finish(WebRequestOutcome.Failed("Request timeout"));
            // Read again because the transfer may have published between the first read and
            // Finish, in which case its outcome stands.
            done = Volatile.Read(ref outcome);
        }
        if (done is not null && !published)
        {
            published = true;
            handler.Complete(done.Body);
        }
        return done;
    }

    private void Finish(WebRequestOutcome failure)
    {
        // Publishing comes before cancelling: the cancelled transfer returns without an outcome
        // and relies on one being there. If another outcome won, there is nothing left to cancel.
        if (Publish(failure))
        {
            try
            {
                cancellation?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The transfer already ended and released its token.
            }
        }
    }

    /// <summary>
    /// Swaps the value in only while the field is null, and returns true to the one caller that
    /// succeeded; later outcomes are dropped.
    /// </summary>
    private bool Publish(WebRequestOutcome value) => Interlocked.CompareExchange(ref outcome, value, null) is null;

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri) { Version = HttpVersion.Version11 };
        if (uploadBody is not null)
        {
            message.Content = new ByteArrayContent(uploadBody);
            if (uploadContentType is not null)
            {
                // Added without validation, so an unusual content type does not throw.
                message.Content.Headers.TryAddWithoutValidation("Content-Type", uploadContentType);
            }
        }
        foreach (var (name, value) in requestHeaders)
        {
            // HttpClient keeps headers that describe the body in a collection of their own and
            // refuses them among the request headers.
            if (message.Content is not null && IsContentHeader(name))
            {
                // Removing first lets a caller's Content-Type replace the one set from Post
                // instead of adding a second value.
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        // Only a body can be held back for the handshake; false keeps the header off entirely.
        message.Headers.ExpectContinue = useHttpContinue && message.Content is not null;
        return message;
    }

    private async Task TransferAsync(HttpRequestMessage message, CancellationTokenSource source)
    {
        var token = source.Token;
        WebRequestOutcome result;
        try
        {
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            var headers = CollectHeaders(response);
            Interlocked.Exchange(ref expectedBytes, response.Content.Headers.ContentLength ?? -1);
            var limit = maxResponseBytes;
            byte[]? body;
            try
            {
                body = await ReadBodyAsync(response.Content, limit, token).ConfigureAwait(false);
            }
            catch (IOException) when (!token.IsCancellationRequested)
            {
                Publish(new WebRequestOutcome(WebRequestResult.ConnectionError, code, "Receiving data failed", null, headers));
                return;
            }
            if (body is null)
            {
                Publish(new WebRequestOutcome(WebRequestResult.DataProcessingError, code, "Response exceeds the size limit of " + limit + " bytes", null, headers));
                return;
            }
            result = code >= 400
                ? new WebRequestOutcome(WebRequestResult.ProtocolError, code, StatusLine(response), body, headers)
                : new WebRequestOutcome(WebRequestResult.Success, code, null, body, headers);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Cancelled by a time-out or abort, which published its own outcome first.
            return;
        }
        catch (OperationCanceledException)
        {
            result = WebRequestOutcome.Failed("Request timeout");
        }
        catch (HttpRequestException e)
        {
            result = WebRequestOutcome.Failed(Describe(e));
        }
        catch (Exception e)
        {
            result = new WebRequestOutcome(WebRequestResult.DataProcessingError, 0, e.Message, null, null);
        }
        finally
        {
            message.Dispose();
            source.Dispose();
        }
        Publish(result);
    }

    /// <summary>The whole body, or null when it is (or is announced as) longer than <paramref name="limit"/>.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken token)
    {
        var expected = content.Headers.ContentLength;
        if (expected > limit)
        {
            return null;
        }
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            // The announced length is only a hint: a server may claim gigabytes and send nothing.
            using var buffer = new MemoryStream((int)Math.Min(expected ?? 0, ReadBufferSize));
            var chunk = new byte[ReadBufferSize];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit)
                {
                    return null;
                }
                await buffer.WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
                Interlocked.Add(ref receivedBytes, read);
            }
            return buffer.ToArray();
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers)
        {
            // Repeated headers are joined into one string, so values "a" and "b" read as "a, b".
            headers[name] = string.Join(", ", values);
        }
        // Body headers such as Content-Type live in a separate collection and must be copied as
        // well to be found by GetResponseHeader.
        foreach (var (name, values) in response.Content.Headers)
        {
            headers[name] = string.Join(", ", values);
        }
        return headers;
    }

    /// <summary>
    /// Without a reason phrase the text would end in a space; TrimEnd leaves "HTTP/1.1 599".
    /// </summary>
    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ProxyTunnelError => "Cannot connect to proxy",
        HttpRequestError.ResponseEnded => "Received no data",
        HttpRequestError.InvalidResponse => "Received an invalid response",
        _ => e.Message,
    };

    /// <summary>
    /// Decides which collection BuildMessage puts a header in; besides the "Content-" names, three
    /// others belong to the body.
    /// </summary>
    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "Expires", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "Last-Modified", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "Allow", StringComparison.OrdinalIgnoreCase);

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Re-resolve hosts now and then so a long session follows DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        // Time-outs are the request's own, measured on the engine clock.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

}
