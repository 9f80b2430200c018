/*
 * Joins the live meshes of the entries into one vertex set and one index list, in two passes.
 * Build first learns which optional streams at least one mesh has, then walks the entries again,
 * appending vertices through AppendStreams and indices shifted to match, and hands the arrays to
 * the target's Assign. The lists and flags are shared between those steps and are never reset, so
 * an instance serves one Build call. Null and destroyed meshes are skipped in both passes.
 */
namespace Tovra.Engine;

/// <summary>Puts sub-meshes of several meshes into one set of streams for <see cref="Mesh.CombineMeshes"/>.</summary>
internal sealed class MeshCombiner(CombineInstance[] entries, bool mergeSubMeshes, bool useMatrices)
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector4> tangents = [];
    private readonly List<Color> colors = [];
    private readonly List<Vector2> uv = [];
    private readonly List<Vector2> uv2 = [];
    private readonly List<BoneWeight> boneWeights = [];
    private readonly List<Matrix4x4> bindposes = [];
    private readonly List<int> indices = [];
    /// <summary>
    /// The any flags must be final before the first append: a mesh that lacks a wanted stream is
    /// padded, which keeps each filled stream as long as vertices.
    /// </summary>
    private bool anyNormals;
    private bool anyTangents;
    private bool anyColors;
    private bool anyUv;
    private bool anyUv2;
    private bool anyBones;

    public sealed record Result(
        Vector3[] Vertices, Vector3[] Normals, Vector4[] Tangents, Color[] Colors, Vector2[] Uv, Vector2[] Uv2,
        BoneWeight[] BoneWeights, Matrix4x4[] Bindposes, int[] Indices, SubMeshDescriptor[] SubMeshes);

    public void Build(Mesh target)
    {
        foreach (var e in entries)
        {
            if (e.mesh is { } m && m)
            {
                anyNormals |= m.NormalSpan.Length > 0;
                anyTangents |= m.tangents.Length > 0;
                anyColors |= m.ColorSpan.Length > 0;
                anyUv |= m.UvSpan.Length > 0;
                anyUv2 |= m.uv2.Length > 0;
                anyBones |= m.BoneWeightSpan.Length > 0;
            }
        }
        var subMeshes = new List<SubMeshDescriptor>();
        Mesh? previous = null;
        var previousMatrix = default(Matrix4x4);
        var vertexBase = 0;
        foreach (var e in entries)
        {
            if (e.mesh is not { } mesh || !mesh)
            {
                continue;
            }
            var matrix = useMatrices ? e.transform : Matrix4x4.identity;
            // Entries in a row with the same mesh and matrix share one copy of the vertices: two
            // sub-meshes of a 24-vertex mesh add 24 vertices, not 48. The order A, B, A copies A
            // twice.
            if (!ReferenceEquals(mesh, previous) || matrix != previousMatrix)
            {
                vertexBase = vertices.Count;
                AppendStreams(mesh, matrix);
                previous = mesh;
                previousMatrix = matrix;
            }
            var start = indices.Count;
            var d = mesh.GetSubMesh(e.subMeshIndex);
            var source = mesh.GetIndices(e.subMeshIndex);
            var flip = useMatrices && matrix.determinant < 0f && d.topology == MeshTopology.Triangles;
            for (var i = 0; i < source.Length; i++)
            {
                // Mirroring placements turn the faces inside out; swap two corners to keep them facing out.
                var k = flip ? (i % 3 == 1 ? i + 1 : i % 3 == 2 ? i - 1 : i) : i;
                // With vertexBase 4, corners 0, 1, 2 become 4, 5, 6, or 4, 6, 5 when flipped.
                indices.Add(source[k] + vertexBase);
            }
            if (mergeSubMeshes && subMeshes.Count > 0)
            {
                // The new indices directly follow the earlier ones, so raising the first
                // descriptor's count from 36 by 6 to 42 covers them.
                var merged = subMeshes[0];
                merged.indexCount += source.Length;
                subMeshes[0] = merged;
            }
            else
            {
                subMeshes.Add(new SubMeshDescriptor(start, source.Length, d.topology));
            }
        }
        if (subMeshes.Count == 0)
        {
            subMeshes.Add(new SubMeshDescriptor(0, 0));
        }
        target.Assign(new Result(
            [.. vertices], [.. normals], [.. tangents], [.. colors], [.. uv], [.. uv2],
            [.. boneWeights], [.. bindposes], [.. indices], [.. subMeshes]));
    }

    private void AppendStreams(Mesh mesh, Matrix4x4 matrix)
    {
        var count = mesh.vertexCount;
        var identity = matrix.isIdentity;
        foreach (var v in mesh.VertexSpan)
        {
            vertices.Add(identity ? v : matrix.MultiplyPoint3x4(v));
        }
        // The inverse transpose keeps normals perpendicular under uneven scale: scaling x by 2
        // halves a normal's x before it is normalised. Tangents lie in the surface, so they take
        // the matrix itself.
        var normalMatrix = identity ? matrix : matrix.inverse.transpose;
        Append(normals, anyNormals, mesh.NormalSpan, count, n => identity ? n : normalMatrix.MultiplyVector(n).normalized);
        Append(tangents, anyTangents, mesh.tangents, count, t =>
        {
            if (identity)
            {
                return t;
            }
            var d = matrix.MultiplyVector(new Vector3(t.x, t.y, t.z)).normalized;
            return new Vector4(d.x, d.y, d.z, t.w);
        });
        Append(colors, anyColors, mesh.ColorSpan, count, c => c, Color.white);
        Append(uv, anyUv, mesh.UvSpan, count, t => t);
        Append(uv2, anyUv2, mesh.uv2, count, t => t);
        // Taken before this mesh's bind poses are added, so it is the index at which they will
        // start.
        var boneOffset = bindposes.Count;
        Append(boneWeights, anyBones, mesh.BoneWeightSpan, count, w => w.Offset(boneOffset));
        bindposes.AddRange(mesh.BindposeSpan);
    }

    private static void Append<T>(List<T> target, bool wanted, ReadOnlySpan<T> source, int count, Func<T, T> map, T fill = default!)
    {
        if (!wanted)
        {
            return;
        }
        // Runs to the vertex count, not the source length, so missing entries get the fill: white
        // for colours, zeros elsewhere.
        for (var i = 0; i < count; i++)
        {
            target.Add(i < source.Length ? map(source[i]) : fill);
        }
    }
}
