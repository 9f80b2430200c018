/*
 * Checks how a Mesh keeps several sub-meshes in one index buffer and how CombineMeshes joins
 * parts. TwoQuads feeds the tests on descriptors, base vertices and copying, where a sub-mesh is a
 * range of indices plus the vertex span measured from it. SkinnedPart feeds the tests on bone
 * offsets and matrices. In a combined mesh, vertex indices shift by the vertices placed before a
 * part and bone indices by the bind poses placed before it.
 */
using Tovra.Engine.Tests.Math;

namespace Tovra.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>Two quads side by side: sub-mesh 0 the left one (vertices 0-3), sub-mesh 1 the right one (4-7).</summary>
    private static Mesh TwoQuads()
    {
        var mesh = new Mesh
        {
            vertices =
            [
                new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0),
                new(2, 0, 0), new(3, 0, 0), new(3, 2, 0), new(2, 2, 0),
            ],
        };
        // Fills the buffer with 12 indices: positions 0-5 draw the left quad and 6-11 the right
        // one. The tests below count on this layout.
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        return mesh;
    }

    [Fact]
    public void Sub_mesh_descriptors_describe_where_each_part_lies()
    {
        var mesh = TwoQuads();

        var right = mesh.GetSubMesh(1);
        // The left quad takes six indices, so the right one starts at 6. Its indices run from 4 to
        // 7, which gives first vertex 4 and a count of 4.
        Assert.Equal(6, right.indexStart);
        Assert.Equal(6, right.indexCount);
        Assert.Equal(4, right.firstVertex);
        Assert.Equal(4, right.vertexCount);
        Assert.Equal(MeshTopology.Triangles, right.topology);
        MathAssert.Near(new Vector3(2, 0, 0), right.bounds.min);
        MathAssert.Near(new Vector3(3, 2, 0), right.bounds.max);
        MathAssert.Near(new Vector3(3, 2, 0), mesh.bounds.max);
    }

    [Fact]
    public void Replacing_one_sub_mesh_keeps_the_others_triangles()
    {
        var mesh = TwoQuads();

        // Shrinks slot 0 from six indices to three, so slot 1 moves from start 6 to 3 while its
        // triangles stay the same.
        mesh.SetTriangles([0, 1, 2], 0);

        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.GetTriangles(1));
        Assert.Equal(3, mesh.GetSubMesh(1).indexStart);
    }

    [Fact]
    public void Swapping_descriptors_swaps_which_slot_draws_which_part()
    {
        var mesh = TwoQuads();
        // Both descriptors are read before either is written; otherwise the second write would put
        // back what the first had just stored.
        var first = mesh.GetSubMesh(0);
        var second = mesh.GetSubMesh(1);

        mesh.SetSubMesh(0, second);
        mesh.SetSubMesh(1, first);

        Assert.Equal([4, 5, 6, 4, 6, 7], mesh.GetTriangles(0));
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(4, mesh.GetSubMesh(0).firstVertex);
    }

    [Fact]
    public void SetSubMesh_measures_the_range_unless_told_not_to_and_refuses_ranges_outside_the_buffer()
    {
        var mesh = TwoQuads();

        // Positions 3 to 8 hold 0, 2, 3, 4, 5, 6. The span from lowest to highest is 7 vertices,
        // counting vertex 1 although this range does not use it.
        mesh.SetSubMesh(0, new SubMeshDescriptor(3, 6));
        Assert.Equal(0, mesh.GetSubMesh(0).firstVertex);
        Assert.Equal(7, mesh.GetSubMesh(0).vertexCount);

        // With this flag the caller's vertexCount is stored as given, even though the mesh has
        // just 8 vertices.
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 3) { vertexCount = 42 }, MeshUpdateFlags.DontRecalculateBounds);
        Assert.Equal(42, mesh.GetSubMesh(0).vertexCount);

        // 6 + 7 = 13 runs past the 12 indices. The next call names slot 2 of a mesh with two
        // slots. In the last, base vertex 6 plus index 2 is 8, one beyond the last vertex, 7.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(0, new SubMeshDescriptor(6, 7)));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(2, new SubMeshDescriptor(0, 3)));
        Assert.Throws<ArgumentException>(() => mesh.SetSubMesh(1, new SubMeshDescriptor(0, 3) { baseVertex = 6 }));
    }

    [Fact]
    public void Base_vertex_is_added_to_the_indices_read_back()
    {
        var mesh = TwoQuads();

        // The buffer keeps 0, 1, 2 and the base is added on reading, giving 4, 5, 6; firstVertex
        // includes the base too.
        mesh.SetTriangles([0, 1, 2], 1, baseVertex: 4);

        Assert.Equal([4, 5, 6], mesh.GetTriangles(1));
        Assert.Equal(4, mesh.GetSubMesh(1).baseVertex);
        Assert.Equal(4, mesh.GetSubMesh(1).firstVertex);
    }

    /// <summary>
    /// Builds one triangle at the given x, with its vertices assigned to the bones in turn. The
    /// bone count must be at least 1, because it is the divisor in the index below.
    /// </summary>
    private static Mesh SkinnedPart(int bones, float x)
    {
        var mesh = new Mesh { vertices = [new(x, 0, 0), new(x, 1, 0), new(x + 1, 0, 0)], uv = [new(0, 0), new(0, 1), new(1, 0)] };
        mesh.triangles = [0, 1, 2];
        var weights = new BoneWeight[3];
        var poses = new Matrix4x4[bones];
        for (var i = 0; i < 3; i++)
        {
            weights[i] = new BoneWeight { boneIndex0 = i % bones, weight0 = 1f };
        }
        for (var b = 0; b < bones; b++)
        {
            // Both the part's x and the bone number go into the pose, so poses of different parts
            // or bones can be told apart after combining.
            poses[b] = Matrix4x4.Translate(new Vector3(-x, -b, 0));
        }
        mesh.boneWeights = weights;
        mesh.bindposes = poses;
        return mesh;
    }

    [Fact]
    public void Combining_offsets_bone_indices_by_the_bind_poses_before_each_part()
    {
        var body = SkinnedPart(bones: 2, x: 0);
        var hair = SkinnedPart(bones: 3, x: 5);
        var combined = new Mesh();

        // The body brings 3 vertices and 2 bind poses, so the hair's triangle 0, 1, 2 becomes 3,
        // 4, 5 and its bones 0, 1, 2 become 2, 3, 4.
        combined.CombineMeshes(
            [new CombineInstance { mesh = body, subMeshIndex = 0 }, new CombineInstance { mesh = hair, subMeshIndex = 0 }],
            mergeSubMeshes: false, useMatrices: false);

        Assert.Equal(6, combined.vertexCount);
        Assert.Equal(2, combined.subMeshCount);
        Assert.Equal([3, 4, 5], combined.GetTriangles(1));
        var poses = combined.bindposes;
        Assert.Equal(5, poses.Length);
        Assert.Equal(body.bindposes[1], poses[1]);
        Assert.Equal(hair.bindposes[0], poses[2]);
        var weights = combined.boneWeights;
        Assert.Equal([0, 1, 0, 2, 3, 4], weights.Select(w => w.boneIndex0));
        // Each vertex still points at the bind pose it had in its own part.
        for (var v = 0; v < 3; v++)
        {
            Assert.Equal(hair.bindposes[hair.boneWeights[v].boneIndex0], poses[weights[3 + v].boneIndex0]);
        }
    }

    [Fact]
    public void Entries_for_the_sub_meshes_of_one_mesh_share_one_copy_of_its_vertices_and_bones()
    {
        var part = TwoQuads();
        // One weight per vertex. They are left at their defaults because this test counts copies
        // and does not look at the weights.
        part.boneWeights = new BoneWeight[8];
        part.bindposes = [Matrix4x4.identity];

        var combined = new Mesh();
        combined.CombineMeshes(
            [new CombineInstance { mesh = part, subMeshIndex = 0 }, new CombineInstance { mesh = part, subMeshIndex = 1 }],
            mergeSubMeshes: true, useMatrices: false);

        // Both entries name the same mesh, so its 8 vertices and one bind pose appear once, not
        // twice, and the second quad's indices need no shift.
        Assert.Equal(8, combined.vertexCount);
        Assert.Single(combined.bindposes);
        Assert.Equal(1, combined.subMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], combined.GetTriangles(0));
    }

    [Fact]
    public void Matrices_place_the_vertices_only_when_asked_to()
    {
        var part = SkinnedPart(bones: 1, x: 0);
        var moved = new CombineInstance { mesh = part, subMeshIndex = 0, transform = Matrix4x4.Translate(new Vector3(0, 10, 0)) };

        var placed = new Mesh();
        placed.CombineMeshes([moved], true, useMatrices: true);
        var unplaced = new Mesh();
        unplaced.CombineMeshes([moved], true, useMatrices: false);

        // Vertex 1 starts at (0, 1, 0); the translation lifts it to 11 when matrices are used and
        // is ignored otherwise.
        MathAssert.Near(new Vector3(0, 11, 0), placed.vertices[1]);
        MathAssert.Near(new Vector3(0, 1, 0), unplaced.vertices[1]);
        Assert.Equal(part.uv, placed.uv);
    }

    [Fact]
    public void A_copy_is_deep()
    {
        var mesh = TwoQuads();
        var copy = EngineObject.Instantiate(mesh);

        mesh.SetTriangles([0, 1, 2], 0);

        // Replacing the triangles leaves the source with 3 + 6 = 9 indices; the copy must still
        // have 6 + 6 = 12.
        Assert.Equal(12, copy.GetTriangles(0).Length + copy.GetTriangles(1).Length);
        Assert.Equal(mesh.vertices, copy.vertices);
    }
}
