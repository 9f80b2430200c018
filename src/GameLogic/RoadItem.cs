using Tovra.Engine;

/// <summary>An item placed on the road: where it stands, its box and whether it is gone (collected, struck, smashed).</summary>
public sealed class RoadItem(RunnerItemKind kind, int lane, float z)
{
    public RunnerItemKind Kind { get; } = kind;

    public int Lane { get; } = lane;

    /// <summary>Metres from the start of the road.</summary>
    public float Z { get; } = z;

    public bool Gone { get; set; }

    /// <summary>Lowest and highest point of the item above the road.</summary>
    public (float Bottom, float Top) Height => Kind switch
    {
        RunnerItemKind.Block => (0f, 2.6f),
        RunnerItemKind.Low => (0f, 0.8f),
        RunnerItemKind.High => (1.25f, 2.6f),
        RunnerItemKind.Enemy => (0f, 1.9f),
        _ => (0.7f, 1.3f),
    };

    /// <summary>The item's box in the world, for a road of lanes <paramref name="laneWidth"/> wide.</summary>
    public Bounds BoundsFor(float laneWidth)
    {
        var (bottom, top) = Height;
        var width = Kind == RunnerItemKind.Coins ? 0.6f : laneWidth * 0.8f;
        var depth = Kind == RunnerItemKind.Coins ? 0.6f : 1f;
        return new Bounds(new Vector3(RunSimulation.LaneX(Lane, laneWidth), (bottom + top) * 0.5f, Z), new Vector3(width, top - bottom, depth));
    }
}
