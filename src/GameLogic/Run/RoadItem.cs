using Tovra.Engine;

/// <summary>
/// An item placed on the road: where it stands, its box and whether it is gone (collected, struck, smashed). The
/// simulation places an item again once it has dropped it behind the runner, so that a run does not make new items
/// as it goes; <see cref="Placement"/> tells one placement from the next.
/// </summary>
public sealed class RoadItem
{
    /// <summary>Length of a cart or train along the road.</summary>
    public const float TrainLength = 7f;

    public RoadItem(RunnerItemKind kind, int lane, float z, float speed = 0f) => Place(kind, lane, z, speed);

    public RunnerItemKind Kind { get; private set; }

    public int Lane { get; private set; }

    /// <summary>Metres from the start of the road.</summary>
    public float Z { get; internal set; }

    /// <summary>Metres a second the item rolls towards the runner once it moves (trains only).</summary>
    public float Speed { get; private set; }

    /// <summary>Whether the item has begun to roll.</summary>
    public bool IsMoving { get; internal set; }

    public bool Gone { get; set; }

    /// <summary>Counts the placements of this item; whoever keeps an item across steps compares it to see a new one.</summary>
    public int Placement { get; private set; }

    /// <summary>Lowest and highest point of the item above the road.</summary>
    public (float Bottom, float Top) Height => Kind switch
    {
        RunnerItemKind.Block => (0f, 2.6f),
        RunnerItemKind.Low => (0f, 0.8f),
        RunnerItemKind.High => (1.25f, 2.6f),
        RunnerItemKind.Enemy => (0f, 1.9f),
        RunnerItemKind.Train => (0f, 3f),
        _ => (0.7f, 1.3f),
    };

    /// <summary>Metres the item takes along the road.</summary>
    public float Depth => Kind switch
    {
        RunnerItemKind.Coins => 0.6f,
        RunnerItemKind.Train => TrainLength,
        _ => 1f,
    };

    /// <summary>The item's box in the world, for a road of lanes <paramref name="laneWidth"/> wide.</summary>
    public Bounds BoundsFor(float laneWidth)
    {
        var (bottom, top) = Height;
        var width = Kind == RunnerItemKind.Coins || Kind.IsPowerUp() ? 0.6f : laneWidth * 0.8f;
        return new Bounds(new Vector3(RunSimulation.LaneX(Lane, laneWidth), (bottom + top) * 0.5f, Z), new Vector3(width, top - bottom, Depth));
    }

    /// <summary>Puts the item on the road anew, not gone.</summary>
    internal void Place(RunnerItemKind kind, int lane, float z, float speed = 0f)
    {
        Kind = kind;
        Lane = lane;
        Z = z;
        Speed = kind == RunnerItemKind.Train ? speed : 0f;
        IsMoving = false;
        Gone = false;
        Placement++;
    }
}
