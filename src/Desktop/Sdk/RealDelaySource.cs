/*
 * Waits on the system clock; a zero or negative delay completes at once, even if cancelled.
 */
namespace Tovra.Desktop.Sdk;

/// <summary>Waits in real time.</summary>
public sealed class RealDelaySource : IDelaySource
{
    public Task DelayAsync(TimeSpan delay, CancellationToken cancellation) =>
        delay <= TimeSpan.Zero ? Task.CompletedTask : Task.Delay(delay, cancellation);
}
