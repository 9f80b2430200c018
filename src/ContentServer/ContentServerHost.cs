using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tovra.ContentServer;

/// <summary>A running content server, in this process: start it, read the bound address, stop it.</summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private ContentServerHost(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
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
            throw new DirectoryNotFoundException("Content root not found: " + options.RootDirectory);
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(options.AuthSecret, nameof(options.AuthSecret));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.LoggerProvider is { } provider)
        {
            builder.Logging.AddProvider(provider);
        }
        else
        {
            builder.Logging.AddSimpleConsole();
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.Services.AddSingleton(options);
        var app = builder.Build();
        options.ConfigurePipeline?.Invoke(app);
        var handler = new ContentRequestHandler(options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<ContentRequestHandler>());
        app.Run(handler.HandleAsync);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The content server bound no address.");
        return new ContentServerHost(app, new Uri(first));
    }

    public async Task StopAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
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
    }
}
