namespace Tovra.Engine;

/// <summary>Waits until the end of the current frame, after every late update.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
