namespace Tovra.Engine;

/// <summary>Base of yield instructions that wait inside the routine runner.</summary>
public abstract class YieldInstruction
{
}
