/*
 * Gathers prisms and boxes into one growing list of loose triangles and turns it into a skinned or
 * a rigid mesh. Prism and Box work out corners and an outward direction; Quad and Cap split these
 * into triangles, and Triangle appends them to lists shared by the whole builder. Parts go in
 * first, with NextSubMesh between material groups, and Build or BuildRigid comes last. Neither
 * clears the lists, so a builder used again still holds its earlier parts.
 */
using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>
/// Builds a low-poly skinned mesh from flat-shaded prisms and boxes, each vertex bound with full weight to one
/// bone. Positions are in the character's model space; bind poses follow from <see cref="RunnerSkeleton"/>.
/// </summary>
internal sealed class SkinnedPartBuilder(int sides)
{
    /// <summary>
    /// These four lists run in parallel: Triangle adds one entry to each per corner, so one index
    /// describes the same vertex in all four.
    /// </summary>
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<BoneWeight> weights = [];
    private readonly List<List<int>> subMeshes = [[]];
    private readonly List<string> bones = [];

    /// <summary>The bone names in the order the mesh's bone indices use.</summary>
    public IReadOnlyList<string> BoneNames => bones;

    /// <summary>Further parts go into a new sub-mesh (for a second material).</summary>
    public void NextSubMesh() => subMeshes.Add([]);

    /// <summary>A closed prism from <paramref name="from"/> to <paramref name="to"/>; radii per end, squashed across by <paramref name="depth"/>.</summary>
    public void Prism(string bone, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, float depth = 1f, float vFrom = 0f, float vTo = 1f)
    {
        var boneIndex = Bone(bone);
        var axis = (to - from).normalized;
        // The helper direction must not be parallel to the axis, or the cross product would
        // vanish, so a nearly vertical axis takes right instead of up.
        var side = MathF.Abs(axis.y) > 0.9f ? Vector3.right : Vector3.up;
        var across = Vector3.Cross(axis, side).normalized;
        var deep = Vector3.Cross(axis, across).normalized;
        // Depth scales only deep, so deep must be the direction closer to forward. For an upright
        // prism, across starts as (0, 0, -1) and deep as (-1, 0, 0); the swap makes depth thin the
        // part from front to back, not from side to side.
        if (Math.Abs(Vector3.Dot(deep, Vector3.forward)) < Math.Abs(Vector3.Dot(across, Vector3.forward)))
        {
            (across, deep) = (deep, across);
        }
        Vector3 Ring(Vector3 centre, float radius, int i)
        {
            // With 4 sides the half step puts corners at 45, 135, 225 and 315 degrees, so flat
            // faces look along across and deep. Index sides comes round to the corner of index 0
            // and closes the ring.
            var angle = (i + 0.5f) * 2f * MathF.PI / sides;
            return centre + (across * (MathF.Cos(angle) * radius)) + (deep * (MathF.Sin(angle) * radius * depth));
        }
        for (var i = 0; i < sides; i++)
        {
            var a0 = Ring(from, radiusFrom, i);
            var a1 = Ring(from, radiusFrom, i + 1);
            var b0 = Ring(to, radiusTo, i);
            var b1 = Ring(to, radiusTo, i + 1);
            var u0 = (float)i / sides;
            var u1 = (float)(i + 1) / sides;
            // The mean of the four corners minus the middle of the axis points away from the axis.
            // If one radius is 0, one triangle of the quad collapses and Triangle drops it.
            var outward = ((a0 + a1 + b0 + b1) * 0.25f) - ((from + to) * 0.5f);
            Quad(boneIndex, outward, (a0, new Vector2(u0, vFrom)), (a1, new Vector2(u1, vFrom)), (b1, new Vector2(u1, vTo)), (b0, new Vector2(u0, vTo)));
        }
        Cap(boneIndex, from, -axis, radiusFrom, Ring, vFrom);
        Cap(boneIndex, to, axis, radiusTo, Ring, vTo);
    }

    /// <summary>An axis-aligned box between two corners.</summary>
    public void Box(string bone, Vector3 min, Vector3 max)
    {
        var boneIndex = Bone(bone);
        // Picks min or max per axis from 0 or 1. The faces pair these corners with fixed normals,
        // so min must not exceed max on any axis, or faces would point inwards.
        Vector3 C(int x, int y, int z) => new(x == 0 ? min.x : max.x, y == 0 ? min.y : max.y, z == 0 ? min.z : max.z);
        (Vector3 Normal, Vector3[] Corners)[] faces =
        [
            (Vector3.right, [C(1, 0, 0), C(1, 0, 1), C(1, 1, 1), C(1, 1, 0)]),
            (Vector3.left, [C(0, 0, 1), C(0, 0, 0), C(0, 1, 0), C(0, 1, 1)]),
            (Vector3.up, [C(0, 1, 0), C(1, 1, 0), C(1, 1, 1), C(0, 1, 1)]),
            (Vector3.down, [C(0, 0, 1), C(1, 0, 1), C(1, 0, 0), C(0, 0, 0)]),
            (Vector3.forward, [C(1, 0, 1), C(0, 0, 1), C(0, 1, 1), C(1, 1, 1)]),
            (Vector3.back, [C(0, 0, 0), C(1, 0, 0), C(1, 1, 0), C(0, 1, 0)]),
        ];
        foreach (var (normal, c) in faces)
        {
            Quad(boneIndex, normal, (c[0], new Vector2(0f, 0f)), (c[1], new Vector2(1f, 0f)), (c[2], new Vector2(1f, 1f)), (c[3], new Vector2(0f, 1f)));
        }
    }

    public Mesh Build(string name)
    {
        // Bind poses keep the order of the bone list, because boneIndex0 counts in that order.
        // Each is a pure shift that moves the bone's position to the origin.
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. vertices],
            normals = [.. normals],
            uv = [.. uvs],
            boneWeights = [.. weights],
            bindposes = [.. bones.Select(b => Matrix4x4.Translate(-RunnerSkeleton.PositionOf(b)))],
        };
        mesh.subMeshCount = subMeshes.Count;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            mesh.SetTriangles([.. subMeshes[s]], s);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rigid mesh (no weights) with its positions moved into the space of <paramref name="bone"/>.</summary>
    public Mesh BuildRigid(string name, string bone)
    {
        var origin = RunnerSkeleton.PositionOf(bone);
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. vertices.Select(v => v - origin)],
            normals = [.. normals],
            uv = [.. uvs],
        };
        mesh.subMeshCount = subMeshes.Count;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            mesh.SetTriangles([.. subMeshes[s]], s);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Appends an unknown name and reuses a known one, so indices follow first use and never change
    /// later.
    /// </summary>
    private int Bone(string name)
    {
        var at = bones.IndexOf(name);
        if (at >= 0)
        {
            return at;
        }
        bones.Add(name);
        return bones.Count - 1;
    }

    private void Cap(int bone, Vector3 centre, Vector3 normal, float radius, Func<Vector3, float, int, Vector3> ring, float v)
    {
        for (var i = 0; i < sides; i++)
        {
            Triangle(bone, normal, (centre, new Vector2(0.5f, v)), (ring(centre, radius, i), new Vector2((float)i / sides, v)), (ring(centre, radius, i + 1), new Vector2((float)(i + 1) / sides, v)));
        }
    }

    private void Quad(int bone, Vector3 outward, (Vector3 P, Vector2 Uv) a, (Vector3 P, Vector2 Uv) b, (Vector3 P, Vector2 Uv) c, (Vector3 P, Vector2 Uv) d)
    {
        Triangle(bone, outward, a, b, c);
        Triangle(bone, outward, a, c, d);
    }

    /// <summary>Adds one flat triangle, wound so that its face normal points along <paramref name="outward"/>.</summary>
    private void Triangle(int bone, Vector3 outward, (Vector3 P, Vector2 Uv) a, (Vector3 P, Vector2 Uv) b, (Vector3 P, Vector2 Uv) c)
    {
        var n = Vector3.Cross(b.P - a.P, c.P - a.P);
        // The length of n is twice the area. Right-angled legs of 0.001 and 0.0005 give a square
        // of 2.5e-13 and are skipped, as so short a vector gives no dependable normal.
        if (n.sqrMagnitude < 1e-12f)
        {
            return;
        }
        // Swapping two corners reverses the winding, so n is negated with it; callers need not
        // care which way round their corners run.
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = n.normalized;
        var start = vertices.Count;
        foreach (var (p, uv) in new[] { a, b, c })
        {
            vertices.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            weights.Add(new BoneWeight { boneIndex0 = bone, weight0 = 1f });
        }
        subMeshes[^1].AddRange([start, start + 1, start + 2]);
    }
}
