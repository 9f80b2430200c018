namespace Tovra.Engine.Hosting;

/// <summary>The clock that web request time-outs are measured on; a host may supply its own.</summary>
public static class WebRequestClock
{
    private static Func<double> source = DefaultClock;

    /// <summary>Seconds on that clock; by default the engine's real time, so a manual loop drives it.</summary>
    public static Func<double> Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static double Now() => source();

    /// <summary>Puts the default real-time clock back.</summary>
    internal static void ResetState() => source = DefaultClock;

    private static double DefaultClock() => Time.realtimeSinceStartupAsDouble;
}
