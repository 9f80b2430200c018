namespace Tovra.Packages.Downloading;

/// <summary>
/// The time-out rules of one transfer, on the caller's clock: no byte for the time-out, or fewer than
/// <see cref="MinimumBytesPerSecond"/> on average over a span of that length (a drip that would keep a
/// "no data" timer happy for ever).
/// </summary>
internal struct TransferWatch
{
    /// <summary>Slowest rate a transfer may keep up for a whole time-out, in bytes per second.</summary>
    public const double MinimumBytesPerSecond = 1024;

    private long lastSeenBytes;
    private double lastProgressAt;
    private double windowStartedAt;
    private long windowStartBytes;

    public void Restart(double now)
    {
        lastSeenBytes = 0;
        lastProgressAt = now;
        windowStartedAt = now;
        windowStartBytes = 0;
    }

    /// <summary>Null while the transfer may go on, else why it is to be cut off.</summary>
    public string? Check(double now, long received, double timeoutSeconds)
    {
        if (timeoutSeconds <= 0)
        {
            return null;
        }
        if (received != lastSeenBytes)
        {
            lastSeenBytes = received;
            lastProgressAt = now;
        }
        else if (now - lastProgressAt >= timeoutSeconds)
        {
            return "Timed out: no data for " + timeoutSeconds + " seconds";
        }
        if (now - windowStartedAt >= timeoutSeconds)
        {
            var rate = (received - windowStartBytes) / (now - windowStartedAt);
            if (rate < MinimumBytesPerSecond)
            {
                return "Timed out: under " + MinimumBytesPerSecond + " bytes/s for " + timeoutSeconds + " seconds";
            }
            windowStartedAt = now;
            windowStartBytes = received;
        }
        return null;
    }
}
