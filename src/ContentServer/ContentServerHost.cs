using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tovra.ContentServer;

/// <summary>A running content server, in this process: start it, read the bound address, stop it.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TimeSpan shutdownGrace;
    private readonly AccessLog? accessLog;

    private ContentServerHost(WebApplication app, Uri address, TimeSpan shutdownGrace, AccessLog? accessLog)
    {
        this.app = app;
        this.accessLog = accessLog;
        Address = address;
        this.shutdownGrace = shutdownGrace;
    }

    /// <summary>The first bound address, e.g. http://127.0.0.1:41234 (no trailing slash).</summary>
    public Uri Address { get; }

    /// <summary>The base URL as text without a trailing slash.</summary>
    public string BaseUrl => Address.GetLeftPart(UriPartial.Authority);

    public static async Task<ContentServerHost> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(options.RootDirectory))
        {
            throw new DirectoryNotFoundException(
                (File.Exists(options.RootDirectory) ? "Content root is a file, not a folder: " : "Content root not found: ") + options.RootDirectory);
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(options.AuthSecret, nameof(options.AuthSecret));

        var gate = new ConnectionGate(options.MaxConnections, options.MaxConnectionsPerAddress);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else
        {
            // One line per entry, so a log collector takes each as one record.
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.UseUtcTimestamp = true;
                console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
            });
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Refused requests are worth a line; the failed start is reported once by the caller, not as a trace.
        builder.Logging.AddFilter(typeof(ContentRequestHandler).FullName, LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.UseUrls([.. options.Urls, .. options.MetricsUrl is { } metricsUrl ? [metricsUrl] : Array.Empty<string>()]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // The connection cap is the gate's, which can close idle keep-alive connections to make room.
            kestrel.Limits.MaxConcurrentConnections = null;
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
            kestrel.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
            kestrel.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection => gate.RunAsync(connection, next)));
            kestrel.Limits.MinResponseDataRate = new MinDataRate(options.MinResponseBytesPerSecond, options.MinResponseDataRateGrace);
        });
        // Requests run on the socket's own thread rather than hopping to the thread pool and back, as nginx serves each
        // connection from its worker: a request here is short and waits on nothing but the page cache (a file read from
        // a cold disk stalls that thread's other connections a moment, as it stalls an nginx worker).
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = options.InlineScheduling);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = options.ShutdownGrace);
        // The process that runs the server owns SIGTERM and Ctrl+C (see StopSignal).
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        var app = builder.Build();
        app.Use(ConnectionGate.TrackRequestAsync);
        var accessLog = options.AccessLogPath is { } logPath ? AccessLog.Open(logPath) : null;
        ServerObservability.Use(app, options, accessLog);
        options.ConfigurePipeline?.Invoke(app);
        var handler = new ContentRequestHandler(options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<ContentRequestHandler>());
        app.Run(handler.HandleAsync);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // Two servers starting on one port at once: the second can pass the bind and fail only in listen, which
            // the web server does not turn into its usual bind error. Told the same way, so callers can move on.
            await app.DisposeAsync().ConfigureAwait(false);
            if (accessLog is not null)
            {
                await accessLog.DisposeAsync().ConfigureAwait(false);
            }
            throw new IOException($"Failed to bind to address {string.Join(", ", options.Urls)}: address already in use.", e);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            if (accessLog is not null)
            {
                await accessLog.DisposeAsync().ConfigureAwait(false);
            }
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var metricsPort = ServerObservability.MetricsPort(options);
        var first = addresses?.FirstOrDefault(a => metricsPort is null || new Uri(a).Port != metricsPort) ?? throw new InvalidOperationException("The content server bound no address.");
        return new ContentServerHost(app, new Uri(first), options.ShutdownGrace, accessLog);
    }

    /// <summary>Stops accepting connections; responses in flight get the shutdown grace, then are cut.</summary>
    public async Task StopAsync()
    {
        using var cts = new CancellationTokenSource(shutdownGrace);
        await app.StopAsync(cts.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping took too long; disposing below drops the remaining connections.
        }
        await app.DisposeAsync().ConfigureAwait(false);
        if (accessLog is not null)
        {
            await accessLog.DisposeAsync().ConfigureAwait(false);
        }
    }
}
