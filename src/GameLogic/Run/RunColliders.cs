using Tovra.Engine;
using TovraGame;

/// <summary>
/// The run's hit shapes: a box collider for the runner and one for each road item, each on an object of its own
/// under one root, placed from the simulation's boxes before each hit test. An item that is gone has its collider
/// switched off, so it takes part in no hit test. Items are placed again as the road goes on, so their colliders
/// are made once per item and the run makes none as it goes.
/// </summary>
internal sealed class RunColliders : IDisposable
{
    private readonly SceneObject root = new("Run colliders");
    private readonly Dictionary<RoadItem, BoxCollider> items = [];
    private readonly BoxCollider runner;

    public RunColliders() => runner = Box("Runner");

    /// <summary>The runner's collider, placed at <paramref name="box"/>.</summary>
    public BoxCollider Runner(Bounds box)
    {
        Place(runner, box);
        return runner;
    }

    /// <summary>The item's collider, placed at its box and switched off once the item is gone.</summary>
    public BoxCollider For(RoadItem item, float laneWidth)
    {
        if (!items.TryGetValue(item, out var collider))
        {
            collider = Box("Item");
            items.Add(item, collider);
        }
        Place(collider, item.BoundsFor(laneWidth));
        collider.SetEnabledEx(!item.Gone);
        return collider;
    }

    public void Dispose() => EngineObject.Destroy(root);

    private BoxCollider Box(string name)
    {
        var holder = new SceneObject(name);
        holder.transform.SetParent(root.transform, worldPositionStays: false);
        return holder.AddComponent<BoxCollider>();
    }

    private static void Place(BoxCollider collider, Bounds box)
    {
        collider.transform.localPosition = box.center;
        collider.size = box.size;
    }
}
