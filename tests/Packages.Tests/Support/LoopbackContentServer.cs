namespace Tovra.Packages.Tests.Support;

/// <summary>
/// A content server on 127.0.0.1 serving one content root with one URL-signing key, whichever program it is.
/// Stopping and starting again keeps the port, as a restarted origin does.
/// </summary>
internal abstract class LoopbackContentServer : IAsyncDisposable
{
    public abstract int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    public static async Task<LoopbackContentServer> StartAsync(ServerKind kind, string contentRoot, string secret = TestServer.Secret, long windowSeconds = 1800)
    {
        LoopbackContentServer server = kind switch
        {
            ServerKind.Embedded => new EmbeddedContentServer(contentRoot, secret, windowSeconds),
            ServerKind.Nginx => new NginxContentServer(contentRoot, secret, windowSeconds),
            ServerKind.Edge => new NginxEdgeServer(contentRoot, secret, windowSeconds),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        await server.StartAsync();
        return server;
    }

    /// <summary>Starts serving (again, on the same port after the first start).</summary>
    public abstract Task StartAsync();

    /// <summary>Stops serving; open connections are closed.</summary>
    public abstract Task StopAsync();

    public virtual async ValueTask DisposeAsync() => await StopAsync();
}
