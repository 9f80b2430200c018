namespace Tovra.Engine;

/// <summary>A wait decided by the instruction itself, asked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
