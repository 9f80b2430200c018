using Tovra.Engine.Hosting;

/// <summary>The player's local date, as the daily reward and the board read it; tests set the clock.</summary>
public static class GameClock
{
    private static Func<DateTime> now = static () => DateTime.Now;

    static GameClock() => EngineState.OnReset(static () => now = static () => DateTime.Now);

    public static DateOnly Today => DateOnly.FromDateTime(now());

    /// <summary>Sets where the local time comes from (a test's clock); null puts the system's back.</summary>
    public static void Use(Func<DateTime>? clock) => now = clock ?? (static () => DateTime.Now);
}
