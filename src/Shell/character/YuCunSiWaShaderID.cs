using Tovra.Engine;

/// <summary>Scene data for the game logic's stockings material swap: which shader to swap to.</summary>
public sealed class YuCunSiWaShaderID : Script
{
    [Serialized]
    private int SiWaShaderIndex;

    public int GetSiWaShaderIndex() => SiWaShaderIndex;
}
