namespace Tovra.Engine;

/// <summary>A box, given in its object's local space by its centre and size, placed by the object's transform.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 m_Center;

    [Serialized]
    private Vector3 m_Size = Vector3.one;

    public Vector3 center
    {
        get => m_Center;
        set => m_Center = value;
    }

    /// <summary>The box's size along its object's local axes; a negative size is taken as its magnitude.</summary>
    public Vector3 size
    {
        get => m_Size;
        set => m_Size = new Vector3(MathF.Abs(value.x), MathF.Abs(value.y), MathF.Abs(value.z));
    }

    /// <summary>The box that holds this one after its object's position, rotation and scale.</summary>
    public override Bounds bounds => RenderMath.TransformBounds(new Bounds(m_Center, m_Size), transform.localToWorldMatrix);
}
