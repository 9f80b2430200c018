namespace Tovra.Engine;

/// <summary>
/// Base of the shapes that hit tests read: an enabled flag of its own (a collider is no behaviour) and the
/// shape's box in the world. The engine simulates no physics; game code tests overlaps itself, and a disabled
/// collider, or one whose object is inactive, takes part in none.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;

    /// <summary>Enabled, on a live object active in the hierarchy: the collider takes part in hit tests.</summary>
    public bool isActiveAndEnabled => enabled && owner is not null && owner.activeInHierarchy && !isDestroyed;

    /// <summary>The shape's axis-aligned box in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when both colliders take part in hit tests and their world boxes overlap.</summary>
    public bool Overlaps(Collider? other) =>
        other is not null && isActiveAndEnabled && other.isActiveAndEnabled && bounds.Intersects(other.bounds);
}
