namespace Tovra.Engine;

/// <summary>Waits the given seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double until = -1;

    public WaitForSecondsRealtime(float seconds)
    {
        waitTime = seconds;
    }

    public float waitTime { get; set; }

    /// <summary>A wait cut short (its routine stopped) leaves no end time behind for the next use.</summary>
    internal override void BeginWait() => until = -1;

    public override bool keepWaiting
    {
        get
        {
            var now = Time.realtimeSinceStartupAsDouble;
            if (until < 0)
            {
                until = now + waitTime;
            }
            if (now + Coroutines.TimeEpsilon >= until)
            {
                until = -1;
                return false;
            }
            return true;
        }
    }
}
