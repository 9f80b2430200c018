/// <summary>What stands on the road.</summary>
public enum RunnerItemKind
{
    /// <summary>A wall across one lane: switch lanes.</summary>
    Block,

    /// <summary>A hurdle: jump over it.</summary>
    Low,

    /// <summary>A bar at head height: slide under it.</summary>
    High,

    /// <summary>A guard: strike it, or switch lanes.</summary>
    Enemy,

    /// <summary>A row of coins.</summary>
    Coins,

    /// <summary>A cart or train filling a lane, standing or rolling towards the runner: switch lanes.</summary>
    Train,
}
