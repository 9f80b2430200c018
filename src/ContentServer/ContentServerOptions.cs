using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Tovra.ContentServer;

/// <summary>What one content server instance serves and how it checks signatures.</summary>
public sealed class ContentServerOptions
{
    /// <summary>The content root; nothing outside it is ever served.</summary>
    public required string RootDirectory { get; init; }

    /// <summary>Addresses to bind; port 0 picks a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>The shared URL-signing secret. Never logged.</summary>
    public required string AuthSecret { get; init; }

    /// <summary>How far a signature's time stamp may lie from the server's clock, in seconds.</summary>
    public long AuthWindowSeconds { get; init; } = 1800;

    /// <summary>Top folders of the root served without a signature (the application version file lives there).</summary>
    public IReadOnlyList<string> PublicFolders { get; init; } = ["www_tarq"];

    /// <summary>The server's clock; tests move it to check expiry.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the server's log goes; none writes it to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>
    /// An address for the Prometheus metrics (<c>/metrics</c>, e.g. http://127.0.0.1:9102), bound besides
    /// <see cref="Urls"/> and serving no content; null exports none. Its port must be given (not 0).
    /// </summary>
    public string? MetricsUrl { get; init; }

    /// <summary>A file the access log is appended to, one JSON line per request; null keeps none.</summary>
    public string? AccessLogPath { get; init; }

    /// <summary>Extra middleware placed before the content (fault injection in tests).</summary>
    public Action<IApplicationBuilder>? ConfigurePipeline { get; init; }

    /// <summary>
    /// Open connections at most. Kept well below the process's descriptor limit so that a flood of connections
    /// cannot starve the server of files to serve. When it is reached, an idle keep-alive connection is closed to
    /// make room; only when none is idle is a new connection closed at once.
    /// </summary>
    public long MaxConnections { get; init; } = 2048;

    /// <summary>
    /// Open connections from one client address at most, so that one client cannot take every slot. Room for a
    /// carrier's shared address in front of many phones, each with a handful of parallel downloads.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>
    /// Whether requests are handled on the thread that received them (true), without a hop through the thread pool.
    /// Off by default: under a flood of connections it changes when the connection gate sees them, and the small-file
    /// figures in docs/performance.md are measured without it.
    /// </summary>
    public bool InlineScheduling { get; init; }

    /// <summary>How long a connection may wait for its next request before it is closed.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a client may take to send a request's headers before the connection is closed.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The slowest a client may take a response, in bytes per second, after a grace of
    /// <see cref="MinResponseDataRateGrace"/>; a client that stops reading is disconnected. Below the slowest
    /// phone connection worth serving (128 kbit/s); a client that reads nothing is cut once the bytes its socket
    /// buffers took in are overdue at this rate.
    /// </summary>
    public double MinResponseBytesPerSecond { get; init; } = 16 * 1024;

    /// <summary>How long a response may start slowly before the rate counts; more than one second.</summary>
    public TimeSpan MinResponseDataRateGrace { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long responses in flight may still run when the server is asked to stop.</summary>
    public TimeSpan ShutdownGrace { get; init; } = TimeSpan.FromSeconds(3);
}
