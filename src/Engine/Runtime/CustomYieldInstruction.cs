namespace Tovra.Engine;

/// <summary>A wait decided by the instruction itself, asked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }

    /// <summary>A routine begins waiting on this instruction (it may be one kept and yielded again).</summary>
    internal virtual void BeginWait()
    {
    }
}
