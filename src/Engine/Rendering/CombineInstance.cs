namespace Tovra.Engine;

/// <summary>One input of <see cref="Mesh.CombineMeshes"/>: a sub-mesh of a mesh, with an optional placement.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
