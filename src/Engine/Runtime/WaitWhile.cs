namespace Tovra.Engine;

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
