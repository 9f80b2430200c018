using System.Runtime.InteropServices;

namespace Tovra.ContentServer;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a cancelled token, so a process ends its work in order instead of
/// being cut off (or, with a web host inside, not ending at all).
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly CancellationTokenSource requested = new();
    private readonly PosixSignalRegistration[] registrations;

    public StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Cancelled on the first signal.</summary>
    public CancellationToken Token => requested.Token;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        requested.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process stops by itself once the token's owners have finished.
        context.Cancel = true;
        requested.Cancel();
    }
}
