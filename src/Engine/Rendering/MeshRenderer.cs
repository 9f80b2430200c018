namespace Tovra.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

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
            return mesh is null ? base.bounds : RenderMath.TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }
}
