/*
 * Runs the content server inside the test process, holding the host between start and stop so that
 * it can be started again with the same root, secret and window.
 */
using Tovra.ContentServer;

namespace Tovra.Packages.Tests.Support;

/// <summary>Our content server, in process.</summary>
internal sealed class EmbeddedContentServer(string contentRoot, string secret, long windowSeconds) : LoopbackContentServer
{
    private ContentServerHost? host;
    private int port;

    public override int Port => port;

    public override async Task StartAsync()
    {
        host = await ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = contentRoot,
            Urls = ["http://127.0.0.1:" + port],
            AuthSecret = secret,
            AuthWindowSeconds = windowSeconds,
        });
        // The first start asks for port 0, which lets the system choose; keeping the result makes
        // a later start bind the same port.
        port = host.Address.Port;
    }

    public override async Task StopAsync()
    {
        if (host is not null)
        {
            await host.DisposeAsync();
            host = null;
        }
    }
}
