namespace Tovra.Packages.Downloading;

/// <summary>Back-off between attempts of one file: doubling from <see cref="BaseDelaySeconds"/> up to
/// <see cref="MaxDelaySeconds"/>, each delay scaled by a random factor in [0.5, 1) so clients spread out.</summary>
public sealed record RetryPolicy(double BaseDelaySeconds = 1, double MaxDelaySeconds = 16)
{
    public static RetryPolicy Default { get; } = new();

    /// <summary>The wait before attempt number <paramref name="failedAttempts"/> + 1, given a uniform sample in [0, 1).</summary>
    public double DelayBefore(int failedAttempts, double sample)
    {
        var exponent = Math.Clamp(failedAttempts - 1, 0, 30);
        var delay = Math.Min(MaxDelaySeconds, BaseDelaySeconds * Math.Pow(2, exponent));
        return delay * (0.5 + (sample * 0.5));
    }
}
