namespace Tovra.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    // The world box of the mesh, kept until the transform's world pose, the mesh or its bounds change: most
    // renderers stand still, and drawing asks for the box of each of them every frame.
    private bool worldBoxKnown;
    private int worldBoxTransformCount;
    private Mesh? worldBoxMesh;
    private Bounds worldBoxLocal;
    private Vector3 worldBoxCenter;
    private Vector3 worldBoxExtents;

    internal Mesh? DrawMesh
    {
        get
        {
            if (filter is null || !filter)
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = DrawMesh;
            if (mesh is null)
            {
                return base.bounds;
            }
            WorldBox(mesh, out var center, out var extents);
            return new Bounds(center, extents * 2f);
        }
    }

    /// <summary>The world centre and half size of <paramref name="mesh"/> (the draw mesh) as this renderer places it.</summary>
    internal void WorldBox(Mesh mesh, out Vector3 center, out Vector3 extents)
    {
        var place = transform;
        var local = mesh.bounds;
        if (!worldBoxKnown || place.worldChangeCount != worldBoxTransformCount || !ReferenceEquals(mesh, worldBoxMesh) || !local.Equals(worldBoxLocal))
        {
            var m = place.localToWorldMatrix;
            var e = local.extents;
            worldBoxCenter = m.MultiplyPoint3x4(local.center);
            worldBoxExtents = new Vector3(
                MathF.Abs(m.m00 * e.x) + MathF.Abs(m.m01 * e.y) + MathF.Abs(m.m02 * e.z),
                MathF.Abs(m.m10 * e.x) + MathF.Abs(m.m11 * e.y) + MathF.Abs(m.m12 * e.z),
                MathF.Abs(m.m20 * e.x) + MathF.Abs(m.m21 * e.y) + MathF.Abs(m.m22 * e.z));
            worldBoxTransformCount = place.worldChangeCount;
            worldBoxMesh = mesh;
            worldBoxLocal = local;
            worldBoxKnown = true;
        }
        center = worldBoxCenter;
        extents = worldBoxExtents;
    }
}
