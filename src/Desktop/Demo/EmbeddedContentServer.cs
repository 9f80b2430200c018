using Tovra.ContentServer;
using Tovra.Engine;
using Tovra.Packages;

namespace Tovra.Desktop.Demo;

/// <summary>The content server of the demo, inside the desktop process, on this machine only.</summary>
public static class EmbeddedContentServer
{
    /// <summary>The port the development address book reaches the web root on.</summary>
    public const int DefaultPort = 8080;

    /// <summary>
    /// Starts on <paramref name="port"/> when one is named (0: any free port; a named port that is taken fails), else on
    /// the default port, or on a free one when that is taken.
    /// </summary>
    public static async Task<ContentServerHost> StartAsync(string contentRoot, string authSecret, int? port, int? bytesPerSecond, CancellationToken cancellation)
    {
        if (port is { } named)
        {
            try
            {
                return await Start(contentRoot, authSecret, named, bytesPerSecond, cancellation);
            }
            catch (IOException e)
            {
                throw new IOException($"The demo's content server cannot listen on port {named} (--port): {e.Message}", e);
            }
        }
        try
        {
            return await Start(contentRoot, authSecret, DefaultPort, bytesPerSecond, cancellation);
        }
        catch (IOException)
        {
            Log.Warning($"Demo===port {DefaultPort} is taken; the content server uses a free port");
            return await Start(contentRoot, authSecret, 0, bytesPerSecond, cancellation);
        }
    }

    private static async Task<ContentServerHost> Start(string contentRoot, string authSecret, int port, int? bytesPerSecond, CancellationToken cancellation)
    {
        var host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = contentRoot,
            Urls = [$"http://127.0.0.1:{port}"],
            AuthSecret = authSecret,
            LoggerProvider = new EngineLogProvider(),
            PublicFolders = [ContentLayout.PublicFolder],
            ConfigurePipeline = bytesPerSecond is > 0 ? app => DownloadThrottle.Use(app, bytesPerSecond.Value) : null,
        }, cancellation);
        Log.Info("Demo===content server at " + host.BaseUrl);
        return host;
    }
}
