using Microsoft.Extensions.Hosting;

namespace Tovra.ContentServer;

/// <summary>
/// A host lifetime that leaves SIGTERM and Ctrl+C to the process that runs the server: the web host's own
/// console lifetime would take the signals, stop only the server and keep the process waiting.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1812", Justification = "Made by the web host's service container.")]
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
