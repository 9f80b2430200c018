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

    /// <summary>A magnet: for a while coins in nearby lanes fly to the runner.</summary>
    Magnet,

    /// <summary>A score multiplier: for a while coins and strikes score more.</summary>
    Multiplier,

    /// <summary>A shield: the next crash is absorbed.</summary>
    Shield,

    /// <summary>A jump boost: for a while jumps go higher.</summary>
    JumpBoost,
}

/// <summary>What the item kinds are to the run.</summary>
public static class RunnerItemKinds
{
    /// <summary>True for the power-ups lying on the road.</summary>
    public static bool IsPowerUp(this RunnerItemKind kind) => kind >= RunnerItemKind.Magnet;

    /// <summary>The power-up an item kind gives; only for <see cref="IsPowerUp"/> kinds.</summary>
    public static PowerUpKind PowerUp(this RunnerItemKind kind) => (PowerUpKind)(kind - RunnerItemKind.Magnet);

    /// <summary>The item kind that lies on the road for a power-up.</summary>
    public static RunnerItemKind Item(this PowerUpKind kind) => RunnerItemKind.Magnet + (int)kind;
}
