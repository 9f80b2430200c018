/*
 * Holds one index range of a mesh as a plain mutable value, with equality by content: both
 * operators and the object overload end in the typed Equals, so a change to what counts as equal
 * belongs there.
 */
namespace Tovra.Engine;

/// <summary>
/// Where a sub-mesh lies in the mesh's index buffer (<see cref="indexStart"/>, <see cref="indexCount"/>), the
/// value added to its indices (<see cref="baseVertex"/>), and the vertex range and bounds it touches.
/// </summary>
public struct SubMeshDescriptor : IEquatable<SubMeshDescriptor>
{
    /// <summary>
    /// Stores its arguments unchecked, so a negative start or count is accepted here.
    /// </summary>
    public SubMeshDescriptor(int indexStart, int indexCount, MeshTopology topology = MeshTopology.Triangles)
    {
        this.indexStart = indexStart;
        this.indexCount = indexCount;
        this.topology = topology;
        // Nothing is worked out from the indices: these four stay zero or default until set
        // through their properties.
        baseVertex = 0;
        firstVertex = 0;
        vertexCount = 0;
        bounds = default;
    }

    public int indexStart { get; set; }

    public int indexCount { get; set; }

    public MeshTopology topology { get; set; }

    public int baseVertex { get; set; }

    public int firstVertex { get; set; }

    public int vertexCount { get; set; }

    public Bounds bounds { get; set; }

    public readonly bool Equals(SubMeshDescriptor other) =>
        indexStart == other.indexStart && indexCount == other.indexCount && topology == other.topology && baseVertex == other.baseVertex &&
        firstVertex == other.firstVertex && vertexCount == other.vertexCount && bounds == other.bounds;

    /// <summary>
    /// Null or a boxed value of another type fails the pattern and gives false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is SubMeshDescriptor other && Equals(other);

    /// <summary>
    /// Leaves out bounds, which Equals does compare: descriptors differing only in bounds share a
    /// hash code yet stay unequal.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(indexStart, indexCount, topology, baseVertex, firstVertex, vertexCount);

    public static bool operator ==(SubMeshDescriptor left, SubMeshDescriptor right) => left.Equals(right);

    public static bool operator !=(SubMeshDescriptor left, SubMeshDescriptor right) => !left.Equals(right);

    public override readonly string ToString() =>
        $"(start={indexStart} count={indexCount} topology={topology} baseVertex={baseVertex} firstVertex={firstVertex} vertexCount={vertexCount} bounds={bounds})";
}
