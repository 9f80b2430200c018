/*
 * Holds the clock values that Time exposes for the current loop, as doubles that Time narrows to
 * float where needed. Realtime comes from a stopwatch started with the object or from the seconds
 * added by AdvanceManual, as manualClock selects.
 */
using System.Diagnostics;

namespace Tovra.Engine;

/// <summary>The clock values of one loop.</summary>
internal sealed class TimeState(bool manualClock)
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private double manualRealtime;

    public bool manualClock { get; } = manualClock;

    public double deltaTime;
    public double unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public double fixedDeltaTime = 0.02;
    public double fixedTime;
    public double fixedAccumulator;
    public double timeScale = 1;
    public double maximumDeltaTime = 1.0 / 3.0;
    public int frameCount;
    public bool inFixedStep;

    public double Realtime => manualClock ? manualRealtime : stopwatch.Elapsed.TotalSeconds;

    public void AdvanceManual(double seconds) => manualRealtime += seconds;
}
