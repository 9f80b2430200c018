namespace Tovra.Engine;

/// <summary>The engine's clocks, advanced by the loop once per frame.</summary>
public static class Time
{
    internal static TimeState State => EngineLoop.Current.time;

    /// <summary>Scaled seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => (float)(State.inFixedStep ? State.fixedDeltaTime : State.deltaTime);

    public static float unscaledDeltaTime => (float)State.unscaledDeltaTime;

    public static float time => (float)(State.inFixedStep ? State.fixedTime : State.time);

    public static double timeAsDouble => State.inFixedStep ? State.fixedTime : State.time;

    public static float unscaledTime => (float)State.unscaledTime;

    public static double unscaledTimeAsDouble => State.unscaledTime;

    /// <summary>Real seconds since the engine started; with the manual clock, the sum of all steps.</summary>
    public static float realtimeSinceStartup => (float)State.Realtime;

    public static double realtimeSinceStartupAsDouble => State.Realtime;

    public static float fixedDeltaTime
    {
        get => (float)State.fixedDeltaTime;
        set => State.fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
    }

    public static float fixedTime => (float)State.fixedTime;

    /// <summary>Scale of game time; 0 pauses scaled time and fixed steps, real time goes on.</summary>
    public static float timeScale
    {
        get => (float)State.timeScale;
        set => State.timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    /// <summary>The longest frame the real clock counts, so a stall does not flood fixed steps.</summary>
    public static float maximumDeltaTime
    {
        get => (float)State.maximumDeltaTime;
        set => State.maximumDeltaTime = value;
    }

    public static int frameCount => State.frameCount;

    public static bool inFixedTimeStep => State.inFixedStep;
}
