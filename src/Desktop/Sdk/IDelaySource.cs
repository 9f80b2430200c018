namespace Tovra.Desktop.Sdk;

/// <summary>Where the stand-ins' timed answers wait: real time in the host, a clock a test moves by hand.</summary>
public interface IDelaySource
{
    Task DelayAsync(TimeSpan delay, CancellationToken cancellation);
}
