/*
 * Turns a mesh into a byte array and back. Write and Read mirror each other: the data carries no
 * field names or offsets, only counts followed by raw values, so a change to the order or width of
 * a field has to be made in both. Read pulls its values through the nested Reader, a forward-only
 * cursor whose Count and Stream check a length against the remaining bytes before the caller
 * allocates an array from it. The version number alone decides whether the trailing tangent and
 * second UV block is expected.
 */
using System.Buffers.Binary;

namespace Tovra.Engine;

/// <summary>
/// The binary form of a mesh in a bundle (".mesh" assets): little-endian, "TMSH", a format version, then the
/// vertex streams, bone weights, bind poses and the sub-meshes with their indices. Every stream but the
/// positions may be empty; a non-empty stream has one entry per vertex. Version 2 adds the tangents and the
/// second UV set after the sub-meshes; a mesh without either is still written as version 1.
/// </summary>
public static class MeshFormat
{
    private const uint Magic = 0x48534D54; // "TMSH"
    private const ushort Version = 1;
    private const ushort VersionWithTangents = 2;

    public static byte[] Write(Mesh mesh)
    {
        // A null mesh raises ArgumentNullException before a stream is created.
        ArgumentNullException.ThrowIfNull(mesh);
        using var stream = new MemoryStream();
        // The inner scope disposes the writer, which flushes it into the stream before the bytes
        // are taken below.
        using (var w = new BinaryWriter(stream))
        {
            var tangents = mesh.TangentSpan;
            var uv2 = mesh.Uv2Span;
            // One non-empty stream is enough for version 2. The other is then written as a bare
            // zero count, because Read expects both counts in that version.
            var extended = tangents.Length > 0 || uv2.Length > 0;
            w.Write(Magic);
            w.Write(extended ? VersionWithTangents : Version);
            var vertices = mesh.VertexSpan;
            w.Write(vertices.Length);
            foreach (var v in vertices)
            {
                WriteVector(w, v);
            }
            var normals = mesh.NormalSpan;
            w.Write(normals.Length);
            foreach (var n in normals)
            {
                WriteVector(w, n);
            }
            var uv = mesh.UvSpan;
            w.Write(uv.Length);
            foreach (var t in uv)
            {
                w.Write(t.x);
                w.Write(t.y);
            }
            var colors = mesh.ColorSpan;
            w.Write(colors.Length);
            foreach (var c in colors)
            {
                w.Write(c.r);
                w.Write(c.g);
                w.Write(c.b);
                w.Write(c.a);
            }
            var weights = mesh.BoneWeightSpan;
            w.Write(weights.Length);
            foreach (var b in weights)
            {
                w.Write(b.boneIndex0);
                w.Write(b.boneIndex1);
                w.Write(b.boneIndex2);
                w.Write(b.boneIndex3);
                w.Write(b.weight0);
                w.Write(b.weight1);
                w.Write(b.weight2);
                w.Write(b.weight3);
            }
            var bindposes = mesh.BindposeSpan;
            w.Write(bindposes.Length);
            foreach (var m in bindposes)
            {
                // The matrix goes out as 16 floats in the order of its flat indexer, and Read
                // fills it through the same indexer, so the two agree whatever the row or column
                // layout.
                for (var i = 0; i < 16; i++)
                {
                    w.Write(m[i]);
                }
            }
            w.Write(mesh.subMeshCount);
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                var indices = mesh.GetIndices(s);
                w.Write(indices.Length);
                foreach (var index in indices)
                {
                    w.Write(index);
                }
            }
            if (extended)
            {
                w.Write(tangents.Length);
                foreach (var t in tangents)
                {
                    w.Write(t.x);
                    w.Write(t.y);
                    w.Write(t.z);
                    w.Write(t.w);
                }
                w.Write(uv2.Length);
                foreach (var t in uv2)
                {
                    w.Write(t.x);
                    w.Write(t.y);
                }
            }
        }
        // MemoryStream.ToArray still works after the writer has closed the stream.
        return stream.ToArray();
    }

    /// <summary>Reads a mesh written by <see cref="Write"/>; a damaged payload raises <see cref="InvalidDataException"/> with the reason.</summary>
    public static Mesh Read(ReadOnlySpan<byte> data, string name)
    {
        var r = new Reader(data);
        if (r.UInt32() != Magic)
        {
            throw new InvalidDataException("not a mesh");
        }
        var version = r.UInt16();
        if (version is not Version and not VersionWithTangents)
        {
            throw new InvalidDataException("unsupported mesh format");
        }
        // A position is three 4-byte floats, hence 12. This count then becomes the yardstick for
        // the per-vertex streams and for the index check.
        var count = r.Count(12);
        var vertices = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = r.Vector3();
        }
        var normals = new Vector3[r.Stream(count, 12)];
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = r.Vector3();
        }
        var uv = new Vector2[r.Stream(count, 8)];
        for (var i = 0; i < uv.Length; i++)
        {
            // C# evaluates arguments left to right, so x is read before y, matching Write. The
            // colour and tangent reads depend on the same rule.
            uv[i] = new Vector2(r.Single(), r.Single());
        }
        var colors = new Color[r.Stream(count, 16)];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = new Color(r.Single(), r.Single(), r.Single(), r.Single());
        }
        // An entry is four 4-byte indices and four 4-byte weights, 32 bytes together.
        var weights = new BoneWeight[r.Stream(count, 32)];
        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] = new BoneWeight
            {
                boneIndex0 = r.Int32(),
                boneIndex1 = r.Int32(),
                boneIndex2 = r.Int32(),
                boneIndex3 = r.Int32(),
                weight0 = r.Single(),
                weight1 = r.Single(),
                weight2 = r.Single(),
                weight3 = r.Single(),
            };
        }
        // Bind poses are not per vertex, so only the remaining size limits them: 16 floats of 4
        // bytes make 64 per matrix.
        var bindposes = new Matrix4x4[r.Count(64)];
        for (var i = 0; i < bindposes.Length; i++)
        {
            var m = default(Matrix4x4);
            for (var k = 0; k < 16; k++)
            {
                m[k] = r.Single();
            }
            bindposes[i] = m;
        }
        var mesh = new Mesh { name = name, vertices = vertices, normals = normals, uv = uv, colors = colors, boneWeights = weights, bindposes = bindposes };
        // A sub-mesh takes at least the 4 bytes of its own index count, which gives the smallest
        // entry size to check against.
        var subMeshes = r.Count(4);
        // The mesh gets at least one sub-mesh even when the data holds none; the loop below then
        // runs zero times and sets no triangles.
        mesh.subMeshCount = Math.Max(1, subMeshes);
        for (var s = 0; s < subMeshes; s++)
        {
            var indices = new int[r.Count(4)];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = r.Int32();
                // The cast to uint catches negative indices with the same comparison: -1 becomes
                // 4294967295, which is above any vertex count. With 4 vertices, indices 0 to 3
                // pass and 4 throws.
                if ((uint)indices[i] >= (uint)count)
                {
                    throw new InvalidDataException($"index {indices[i]} is out of the mesh's {count} vertices");
                }
            }
            // Bounds are skipped per sub-mesh and computed once at the end of Read.
            mesh.SetTriangles(indices, s, calculateBounds: false);
        }
        if (version == VersionWithTangents)
        {
            var tangents = new Vector4[r.Stream(count, 16)];
            for (var i = 0; i < tangents.Length; i++)
            {
                tangents[i] = new Vector4(r.Single(), r.Single(), r.Single(), r.Single());
            }
            var uv2 = new Vector2[r.Stream(count, 8)];
            for (var i = 0; i < uv2.Length; i++)
            {
                uv2[i] = new Vector2(r.Single(), r.Single());
            }
            mesh.tangents = tangents;
            mesh.uv2 = uv2;
        }
        // Leftover bytes mean the payload and its version or counts disagree, for instance a
        // version 1 header followed by a tangent block.
        if (!r.AtEnd)
        {
            throw new InvalidDataException("trailing bytes after the mesh");
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.x);
        w.Write(v.y);
        w.Write(v.z);
    }

    /// <summary>
    /// A cursor over the payload. It is a mutable struct, so passing it by value would advance only
    /// the copy; Read keeps it in one local. Being a ref struct, it can hold the span but cannot be
    /// stored on the heap.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        /// <summary>
        /// Offset of the next unread byte; it moves only in Take, after the length check has
        /// passed.
        /// </summary>
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public Vector3 Vector3() => new(Single(), Single(), Single());

        /// <summary>A count whose entries of <paramref name="entrySize"/> bytes must fit in what is left.</summary>
        public int Count(int entrySize)
        {
            var n = Int32();
            // The product is computed as long because a large count times the entry size can
            // overflow int and slip past the check. With 36 bytes left and 12-byte entries, a
            // count of 3 passes and 4 throws.
            if (n < 0 || (long)n * entrySize > data.Length - at)
            {
                throw new InvalidDataException("a count runs past the end of the mesh");
            }
            return n;
        }

        /// <summary>A per-vertex stream: empty or one entry per vertex.</summary>
        public int Stream(int vertexCount, int entrySize)
        {
            var n = Count(entrySize);
            // The size check in Count comes first, then the match with the vertex count. For 8
            // vertices only 0 or 8 is accepted; for a mesh without vertices only 0.
            return n == 0 || n == vertexCount ? n : throw new InvalidDataException($"a stream has {n} entries for {vertexCount} vertices");
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (at + n > data.Length)
            {
                throw new InvalidDataException("the mesh is truncated");
            }
            var slice = data.Slice(at, n);
            at += n;
            return slice;
        }
    }
}
