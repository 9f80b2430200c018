/*
 * Holds a mesh's geometry in memory and lets sub-meshes share one index buffer, each as a range
 * with its own baseVertex. Stored indices are relative to that baseVertex, which is added when
 * they are turned into vertex numbers. Vertices must be set before indices, because SetIndices and
 * SetSubMesh by default check indices against the current vertices. SetIndices rebuilds the shared
 * buffer, after which Measure derives the sub-mesh's vertex range and box from it. Combined or
 * cloned data comes in whole through Assign and CopyFrom.
 */
using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>
/// Vertex streams, one index buffer split into sub-meshes, bone weights and bind poses. Array properties
/// return copies; the backend uploads a mesh again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject, ICloneableAsset
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector4[] tangentArray = [];
    private Color[] colorArray = [];
    private Vector2[] uvArray = [];
    private Vector2[] uv2Array = [];
    private BoneWeight[] boneWeightArray = [];
    private Matrix4x4[] bindposeArray = [];
    /// <summary>
    /// Indices as they were given, before baseVertex is added. Code that reads this buffer, or
    /// IndexSpan, has to add the sub-mesh's baseVertex itself to reach the right vertex.
    /// </summary>
    private int[] indexBuffer = [];
    /// <summary>
    /// Each descriptor's range must lie inside indexBuffer, since GetIndices, Measure and
    /// RecalculateNormals read through it without checking. A new or cleared mesh has one empty
    /// sub-mesh rather than none, so sub-mesh 0 can be read at once.
    /// </summary>
    private SubMeshDescriptor[] subMeshes = [new SubMeshDescriptor(0, 0)];
    private Bounds boundsValue;

    public Mesh()
    {
    }

    /// <summary>Bumped by every change that the backend must upload again.</summary>
    public int version { get; private set; }

    public bool isReadable => true;

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set
        {
            // Only the positions are replaced. The indices, the other streams, the bounds and the
            // measured sub-mesh ranges keep their values until they are set or RecalculateBounds
            // runs.
            vertexArray = Copy(value);
            Changed();
        }
    }

    public Vector3[] normals
    {
        // Editing the returned array leaves the mesh as it was; the array has to be assigned back
        // to take effect. Each read allocates, so fetch it once before a loop.
        get => (Vector3[])normalArray.Clone();
        set => SetStream(ref normalArray, value);
    }

    public Vector4[] tangents
    {
        get => (Vector4[])tangentArray.Clone();
        set => SetStream(ref tangentArray, value);
    }

    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set => SetStream(ref colorArray, value);
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set => SetStream(ref uvArray, value);
    }

    public Vector2[] uv2
    {
        get => (Vector2[])uv2Array.Clone();
        set => SetStream(ref uv2Array, value);
    }

    /// <summary>Four weights per vertex, indices into the renderer's bone list.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])boneWeightArray.Clone();
        set => SetStream(ref boneWeightArray, value);
    }

    /// <summary>For each bone, the inverse of its local-to-mesh matrix at bind time.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])bindposeArray.Clone();
        set
        {
            bindposeArray = Copy(value);
            Changed();
        }
    }

    public Bounds bounds
    {
        get => boundsValue;
        // Stores the box as given and leaves version alone. A later RecalculateBounds, which
        // SetIndices runs by default, overwrites it.
        set => boundsValue = value;
    }

    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var old = subMeshes;
            subMeshes = new SubMeshDescriptor[value];
            for (var i = 0; i < value; i++)
            {
                // Sub-meshes that remain keep their ranges. Added ones are empty and start at the
                // end of the buffer, so growing never trims it.
                subMeshes[i] = i < old.Length ? old[i] : new SubMeshDescriptor(indexBuffer.Length, 0);
            }
            var used = 0;
            foreach (var d in subMeshes)
            {
                used = Math.Max(used, d.indexStart + d.indexCount);
            }
            // Shrinking cuts the buffer after the last index still in use. With ranges of 6 and 3
            // indices, a count of 1 gives used = 6 and the buffer goes from 9 entries to 6.
            if (used < indexBuffer.Length)
            {
                Array.Resize(ref indexBuffer, used);
            }
            Changed();
        }
    }

    /// <summary>The triangles of every sub-mesh, one after the other, with their base vertices applied.</summary>
    public int[] triangles
    {
        get
        {
            var all = new List<int>();
            for (var i = 0; i < subMeshes.Length; i++)
            {
                // Indices are gathered whatever the topology, so a sub-mesh of lines adds its
                // indices here too.
                all.AddRange(GetIndices(i));
            }
            return [.. all];
        }
        set
        {
            // Going back to a single empty sub-mesh first makes the rebuild in SetIndices drop all
            // the old indices, because only sub-mesh 0 is left to copy.
            subMeshes = [new SubMeshDescriptor(0, 0)];
            SetTriangles(value, 0);
        }
    }

    /// <summary>
    /// The spans are views of the live arrays, without a copy. Setters swap in a new array instead
    /// of writing into the old one, so a span kept across a change still shows the earlier data.
    /// </summary>
    internal ReadOnlySpan<Vector3> VertexSpan => vertexArray;

    internal ReadOnlySpan<Vector3> NormalSpan => normalArray;

    internal ReadOnlySpan<Vector2> UvSpan => uvArray;

    internal ReadOnlySpan<Vector2> Uv2Span => uv2Array;

    internal ReadOnlySpan<Vector4> TangentSpan => tangentArray;

    internal ReadOnlySpan<Color> ColorSpan => colorArray;

    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeightArray;

    internal ReadOnlySpan<Matrix4x4> BindposeSpan => bindposeArray;

    internal ReadOnlySpan<int> IndexSpan => indexBuffer;

    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        tangentArray = [];
        colorArray = [];
        uvArray = [];
        uv2Array = [];
        boneWeightArray = [];
        bindposeArray = [];
        indexBuffer = [];
        subMeshes = [new SubMeshDescriptor(0, 0)];
        boundsValue = default;
        Changed();
    }

    public void MarkDynamic()
    {
    }

    public void SetVertices(List<Vector3> values) => vertices = [.. values];

    public void SetNormals(List<Vector3> values) => normals = [.. values];

    public void SetUVs(int channel, List<Vector2> values)
    {
        switch (channel)
        {
            case 0:
                uv = [.. values];
                break;
            case 1:
                uv2 = [.. values];
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(channel), "Meshes have two UV sets (0 and 1).");
        }
    }

    public Vector2[] GetUVs(int channel) => channel switch
    {
        0 => uv,
        1 => uv2,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), "Meshes have two UV sets (0 and 1)."),
    };

    public int[] GetTriangles(int submesh) => GetIndices(submesh);

    /// <summary>The indices of a sub-mesh, with its base vertex added.</summary>
    public int[] GetIndices(int submesh)
    {
        // With stored indices 0, 1, 2 and a baseVertex of 4, the result is 4, 5, 6. An empty
        // sub-mesh gives an empty array.
        var d = Descriptor(submesh);
        var result = new int[d.indexCount];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = indexBuffer[d.indexStart + i] + d.baseVertex;
        }
        return result;
    }

    public MeshTopology GetTopology(int submesh) => Descriptor(submesh).topology;

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true, int baseVertex = 0) =>
        SetIndices(triangles, MeshTopology.Triangles, submesh, calculateBounds, baseVertex);

    /// <summary>Replaces one sub-mesh's indices; the index buffer is rebuilt with the sub-meshes in order.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int submesh, bool calculateBounds = true, int baseVertex = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (submesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(submesh), "A sub-mesh index is zero or more.");
        }
        // Naming a sub-mesh past the end creates it, with empty ones filling any gap: setting
        // sub-mesh 3 on a mesh that has one leaves 1 and 2 empty.
        if (submesh >= subMeshes.Length)
        {
            subMeshCount = submesh + 1;
        }
        // The check uses the index with baseVertex added and runs before the buffer is rebuilt, so
        // a bad index leaves the existing indices in place.
        foreach (var index in indices)
        {
            if (index + baseVertex < 0 || index + baseVertex >= vertexArray.Length)
            {
                throw new ArgumentException($"Index {index + baseVertex} is out of the mesh's {vertexArray.Length} vertices.", nameof(indices));
            }
        }
        // The old indexBuffer must stay in place until the loop ends, since the other sub-meshes
        // are copied out of it. If sub-mesh 0 grows from 6 indices to 9, sub-mesh 1 moves from
        // start 6 to start 9. Sub-meshes that overlapped come out with separate copies, and
        // indices that no sub-mesh covers are dropped.
        var rebuilt = new List<int>(indexBuffer.Length + indices.Length);
        for (var i = 0; i < subMeshes.Length; i++)
        {
            var d = subMeshes[i];
            var start = rebuilt.Count;
            if (i == submesh)
            {
                rebuilt.AddRange(indices);
                d = new SubMeshDescriptor(start, indices.Length, topology) { baseVertex = baseVertex };
            }
            else
            {
                rebuilt.AddRange(indexBuffer.AsSpan(d.indexStart, d.indexCount).ToArray());
                d.indexStart = start;
            }
            subMeshes[i] = d;
        }
        indexBuffer = [.. rebuilt];
        // Measure reads indexBuffer, so this has to follow the swap above. It is needed even when
        // calculateBounds is false, as RecalculateBounds would otherwise be the one to measure the
        // new range.
        subMeshes[submesh] = Measure(subMeshes[submesh]);
        if (calculateBounds)
        {
            RecalculateBounds();
        }
        Changed();
    }

    public SubMeshDescriptor GetSubMesh(int index) => Descriptor(index);

    /// <summary>
    /// Sets where sub-mesh <paramref name="index"/> lies in the index buffer. Unless told not to, its first vertex,
    /// vertex count and bounds are measured from the indices it covers.
    /// </summary>
    public void SetSubMesh(int index, SubMeshDescriptor desc, MeshUpdateFlags flags = MeshUpdateFlags.Default)
    {
        // Unlike SetIndices, this does not add sub-meshes; raise subMeshCount first.
        if ((uint)index >= (uint)subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The mesh has {subMeshes.Length} sub-meshes.");
        }
        if (desc.indexStart < 0 || desc.indexCount < 0 || desc.indexStart + desc.indexCount > indexBuffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(desc), $"Indices {desc.indexStart}..{desc.indexStart + desc.indexCount} are outside the index buffer of {indexBuffer.Length}.");
        }
        if ((flags & MeshUpdateFlags.DontValidateIndices) == 0)
        {
            for (var i = 0; i < desc.indexCount; i++)
            {
                var v = indexBuffer[desc.indexStart + i] + desc.baseVertex;
                if (v < 0 || v >= vertexArray.Length)
                {
                    throw new ArgumentException($"Sub-mesh index {v} is out of the mesh's {vertexArray.Length} vertices.", nameof(desc));
                }
            }
        }
        // With DontRecalculateBounds the descriptor is kept exactly as passed, including its
        // vertex range and box. The box of the whole mesh is not touched either way.
        subMeshes[index] = (flags & MeshUpdateFlags.DontRecalculateBounds) == 0 ? Measure(desc) : desc;
        Changed();
    }

    public void RecalculateBounds()
    {
        // Without vertices the box becomes the default one and the sub-meshes are not measured
        // again.
        if (vertexArray.Length == 0)
        {
            boundsValue = default;
            return;
        }
        // Starting from a real vertex keeps the origin out of the box unless the mesh reaches it.
        // All vertices count, including those that no index uses.
        var min = vertexArray[0];
        var max = vertexArray[0];
        foreach (var v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsValue = default;
        boundsValue.SetMinMax(min, max);
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = Measure(subMeshes[i]);
        }
    }

    /// <summary>Smooth normals from the triangles of every sub-mesh.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertexArray.Length];
        foreach (var d in subMeshes)
        {
            if (d.topology != MeshTopology.Triangles)
            {
                continue;
            }
            // One or two indices left over at the end are ignored: 7 indices make two triangles.
            for (var i = 0; i + 2 < d.indexCount; i += 3)
            {
                var a = indexBuffer[d.indexStart + i] + d.baseVertex;
                var b = indexBuffer[d.indexStart + i + 1] + d.baseVertex;
                var c = indexBuffer[d.indexStart + i + 2] + d.baseVertex;
                // The cross product is left unnormalised on purpose of weighting: its length is
                // twice the triangle's area, so larger triangles pull a shared normal further.
                // Vertices that share a position but not an index are summed apart, which keeps a
                // hard edge between them.
                var n = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
        }
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = result[i].normalized;
        }
        normalArray = result;
        Changed();
    }

    /// <summary>
    /// Replaces this mesh with the given sub-meshes put together. Vertices of consecutive entries that name the
    /// same mesh are copied once, so bone weights, bind poses and a bone list gathered once per source mesh line
    /// up: every copied mesh's bone indices are offset by the bind poses copied before it.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true, bool hasLightmapData = false)
    {
        ArgumentNullException.ThrowIfNull(combine);
        _ = hasLightmapData;
        var builder = new MeshCombiner(combine, mergeSubMeshes, useMatrices);
        builder.Build(this);
    }

    internal void Assign(MeshCombiner.Result r)
    {
        // The arrays are taken over without copying, so whoever built the result must not write to
        // them afterwards. Bounds are computed last because they need the new vertices, indices
        // and sub-meshes.
        vertexArray = r.Vertices;
        normalArray = r.Normals;
        tangentArray = r.Tangents;
        colorArray = r.Colors;
        uvArray = r.Uv;
        uv2Array = r.Uv2;
        boneWeightArray = r.BoneWeights;
        bindposeArray = r.Bindposes;
        indexBuffer = r.Indices;
        subMeshes = r.SubMeshes;
        RecalculateBounds();
        Changed();
    }

    EngineObject ICloneableAsset.CloneAsset()
    {
        var copy = new Mesh { name = name + "(Clone)" };
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Makes this mesh an exact copy of <paramref name="source"/> (the name stays).</summary>
    internal void CopyFrom(Mesh source)
    {
        // Cloning each array keeps the two meshes independent. The source's version is not copied;
        // this mesh's own count moves on instead, so the change shows against its earlier value.
        vertexArray = (Vector3[])source.vertexArray.Clone();
        normalArray = (Vector3[])source.normalArray.Clone();
        tangentArray = (Vector4[])source.tangentArray.Clone();
        colorArray = (Color[])source.colorArray.Clone();
        uvArray = (Vector2[])source.uvArray.Clone();
        uv2Array = (Vector2[])source.uv2Array.Clone();
        boneWeightArray = (BoneWeight[])source.boneWeightArray.Clone();
        bindposeArray = (Matrix4x4[])source.bindposeArray.Clone();
        indexBuffer = (int[])source.indexBuffer.Clone();
        subMeshes = (SubMeshDescriptor[])source.subMeshes.Clone();
        boundsValue = source.boundsValue;
        Changed();
    }

    protected override void OnObjectDestroyed() => GraphicsResources.NotifyReleased(this);

    /// <summary>
    /// The cast to uint turns a negative number into a very large one (-1 becomes 4294967295), so a
    /// single comparison rejects both ends.
    /// </summary>
    private SubMeshDescriptor Descriptor(int submesh) =>
        (uint)submesh < (uint)subMeshes.Length ? subMeshes[submesh] : throw new ArgumentOutOfRangeException(nameof(submesh), $"The mesh has {subMeshes.Length} sub-meshes.");

    /// <summary>
    /// Fills in the first vertex, vertex count and box from the indices the descriptor covers, and
    /// returns the result for the caller to store.
    /// </summary>
    private SubMeshDescriptor Measure(SubMeshDescriptor d)
    {
        if (d.indexCount == 0 || vertexArray.Length == 0)
        {
            d.firstVertex = 0;
            d.vertexCount = 0;
            d.bounds = default;
            return d;
        }
        int first = int.MaxValue, last = int.MinValue;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (var i = 0; i < d.indexCount; i++)
        {
            var v = indexBuffer[d.indexStart + i] + d.baseVertex;
            // Indices can point past the vertices when a shorter vertex array was set later or
            // validation was turned off; they are left out of the measurement.
            if ((uint)v >= (uint)vertexArray.Length)
            {
                continue;
            }
            first = Math.Min(first, v);
            last = Math.Max(last, v);
            min = Vector3.Min(min, vertexArray[v]);
            max = Vector3.Max(max, vertexArray[v]);
        }
        // No index hit a vertex, so first and last still hold their starting extremes. The
        // descriptor keeps the range and box it came with.
        if (first > last)
        {
            return d;
        }
        d.firstVertex = first;
        // This is the span from lowest to highest vertex, not the number of distinct ones: indices
        // 2, 5 and 9 give a first vertex of 2 and a count of 8.
        d.vertexCount = last - first + 1;
        var b = default(Bounds);
        b.SetMinMax(min, max);
        d.bounds = b;
        return d;
    }

    /// <summary>
    /// Shared by the per-vertex streams other than positions. The length is stored as given and not
    /// compared with vertexCount.
    /// </summary>
    private void SetStream<T>(ref T[] field, T[]? value)
    {
        field = Copy(value);
        Changed();
    }

    /// <summary>
    /// Null becomes an empty array, so the stream fields are never null after a setter and
    /// assigning null clears a stream.
    /// </summary>
    private static T[] Copy<T>(T[]? value) => value is null ? [] : (T[])value.Clone();

    /// <summary>
    /// One call may raise the count more than once, as when SetIndices also adds a sub-mesh, so
    /// compare versions for difference and not for a step of one.
    /// </summary>
    private void Changed() => version++;
}
