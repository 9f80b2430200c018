using Tovra.Engine;

/// <summary>Scene data for the game logic's stockings material swap: the material slots to change.</summary>
public sealed class SiwaNeedChangeMaterial : Script
{
    public List<int> _needChangeIndex = [];
}
