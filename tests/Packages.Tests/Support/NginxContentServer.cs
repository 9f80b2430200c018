/*
 * Runs nginx over a content root; the process object is made on the first start and reused by
 * later ones.
 */
namespace Tovra.Packages.Tests.Support;

/// <summary>nginx serving the content root, in a temporary prefix folder (<see cref="NginxProcess"/>).</summary>
internal sealed class NginxContentServer(string contentRoot, string secret, long windowSeconds) : LoopbackContentServer
{
    private readonly TempDir prefix = new();
    private NginxProcess? nginx;

    /// <summary>
    /// 0 until the first start has made the process object.
    /// </summary>
    public override int Port => nginx?.Port ?? 0;

    public override Task StartAsync()
    {
        nginx ??= new NginxProcess(new NginxSettings(contentRoot, secret) { AuthWindowSeconds = windowSeconds }, prefix.Path);
        return nginx.StartAsync();
    }

    public override Task StopAsync() => nginx?.StopAsync() ?? Task.CompletedTask;

    public override async ValueTask DisposeAsync()
    {
        // Stop nginx first, since it runs out of the prefix folder disposed next.
        await base.DisposeAsync();
        prefix.Dispose();
    }
}
