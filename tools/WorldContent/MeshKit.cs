using Tovra.Engine;

namespace Tovra.WorldContent;

/// <summary>
/// Builds one low-poly mesh out of coloured solids (boxes, cylinders, cones, balls, gabled roofs), each face with its
/// own vertices and normal so shapes read by their sides under the sun; the colour of a part rides in its vertices, so a
/// whole model is one mesh with one material.
/// </summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];
    private readonly List<int> bones = [];
    private int bone = -1;

    /// <summary>The parts that follow move with bone <paramref name="index"/> of the model's skin.</summary>
    public MeshKit Bone(int index)
    {
        bone = index;
        return this;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, turned <paramref name="turn"/> degrees about y.</summary>
    public MeshKit Box(Vector3 center, Vector3 size, Color color, float turn = 0f)
    {
        var rotation = Quaternion.Euler(0f, turn, 0f);
        foreach (var normal in (ReadOnlySpan<Vector3>)[Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back])
        {
            var side = Mathf.Abs(normal.y) > 0.5f ? Vector3.right : Vector3.up;
            var other = Vector3.Cross(normal, side);
            var corners = new Vector3[4];
            var i = 0;
            foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)])
            {
                var unit = (normal + (side * a) + (other * b)) * 0.5f;
                corners[i++] = center + (rotation * Vector3.Scale(unit, size));
            }
            Quad(corners[0], corners[1], corners[2], corners[3], rotation * normal, color);
        }
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="bottom"/>, smooth round its side.</summary>
    public MeshKit Cylinder(Vector3 bottom, float radius, float height, Color color, int segments = 10) =>
        Frustum(bottom, radius, radius, height, color, segments);

    /// <summary>An upright cone standing on <paramref name="bottom"/>.</summary>
    public MeshKit Cone(Vector3 bottom, float radius, float height, Color color, int segments = 10) =>
        Frustum(bottom, radius, 0.001f, height, color, segments);

    /// <summary>A short cylinder lying along x (a wheel), or along z with <paramref name="facingZ"/> (a coin).</summary>
    public MeshKit Wheel(Vector3 center, float radius, float width, Color color, int segments = 12, bool facingZ = false)
    {
        var axis = facingZ ? Vector3.forward : Vector3.right;
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = Round(a0, radius, facingZ);
            var r1 = Round(a1, radius, facingZ);
            var half = axis * (width * 0.5f);
            Quad(center + r0 - half, center + r1 - half, center + r1 + half, center + r0 + half, ((r0 + r1) * 0.5f).normalized, color);
            Triangle(center - half, center + r0 - half, center + r1 - half, axis * -1f, color);
            Triangle(center + half, center + r0 + half, center + r1 + half, axis, color);
        }
        return this;
    }

    private static Vector3 Round(float angle, float radius, bool facingZ) => facingZ
        ? new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f)
        : new Vector3(0f, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);

    /// <summary>A ball of flat facets.</summary>
    public MeshKit Ball(Vector3 center, float radius, Color color, int rings = 5, int segments = 8)
    {
        for (var r = 0; r < rings; r++)
        {
            float t0 = r * MathF.PI / rings, t1 = (r + 1) * MathF.PI / rings;
            for (var s = 0; s < segments; s++)
            {
                float p0 = s * MathF.Tau / segments, p1 = (s + 1) * MathF.Tau / segments;
                var a = center + (Point(t0, p0) * radius);
                var b = center + (Point(t0, p1) * radius);
                var c = center + (Point(t1, p1) * radius);
                var d = center + (Point(t1, p0) * radius);
                var n = (Point((t0 + t1) * 0.5f, (p0 + p1) * 0.5f)).normalized;
                if (r == 0)
                {
                    Triangle(a, c, d, n, color);
                }
                else if (r == rings - 1)
                {
                    Triangle(a, b, c, n, color);
                }
                else
                {
                    Quad(a, b, c, d, n, color);
                }
            }
        }
        return this;
    }

    /// <summary>A gabled roof over a footprint of <paramref name="width"/> (x) by <paramref name="depth"/> (z), its ridge along x.</summary>
    public MeshKit Roof(Vector3 bottom, float width, float depth, float height, Color color)
    {
        float x = width * 0.5f, z = depth * 0.5f;
        Vector3 fl = bottom + new Vector3(-x, 0f, -z), fr = bottom + new Vector3(x, 0f, -z), bl = bottom + new Vector3(-x, 0f, z), br = bottom + new Vector3(x, 0f, z);
        Vector3 rl = bottom + new Vector3(-x, height, 0f), rr = bottom + new Vector3(x, height, 0f);
        Quad(fl, rl, rr, fr, new Vector3(0f, z, -height).normalized, color);
        Quad(bl, br, rr, rl, new Vector3(0f, z, height).normalized, color);
        Triangle(fl, bl, rl, Vector3.left, color);
        Triangle(fr, rr, br, Vector3.right, color);
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.colors = [.. colors];
        mesh.uv = [.. vertices.Select(_ => Vector2.zero)];
        mesh.SetTriangles([.. triangles], 0);
        if (bone >= 0)
        {
            mesh.boneWeights = [.. bones.Select(b => new BoneWeight { boneIndex0 = Math.Max(0, b), weight0 = 1f })];
        }
        return mesh;
    }

    private MeshKit Frustum(Vector3 bottom, float radiusBottom, float radiusTop, float height, Color color, int segments)
    {
        var top = bottom + new Vector3(0f, height, 0f);
        var slope = (radiusBottom - radiusTop) / height;
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0f, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var n = (((d0 + d1) * 0.5f) + new Vector3(0f, slope, 0f)).normalized;
            Quad(bottom + (d0 * radiusBottom), bottom + (d1 * radiusBottom), top + (d1 * radiusTop), top + (d0 * radiusTop), n, color);
            Triangle(bottom, bottom + (d0 * radiusBottom), bottom + (d1 * radiusBottom), Vector3.down, color);
            if (radiusTop > 0.01f)
            {
                Triangle(top, top + (d0 * radiusTop), top + (d1 * radiusTop), Vector3.up, color);
            }
        }
        return this;
    }

    private static Vector3 Point(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        Triangle(a, b, c, normal, color);
        Triangle(a, c, d, normal, color);
    }

    /// <summary>One triangle facing <paramref name="normal"/>, wound as the engine draws front faces whatever order the corners come in.</summary>
    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        // The engine's front faces wind so that the cross product of their edges points into the shape.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f)
        {
            (b, c) = (c, b);
        }
        var first = vertices.Count;
        vertices.AddRange([a, b, c]);
        normals.AddRange([normal, normal, normal]);
        colors.AddRange([color, color, color]);
        bones.AddRange([bone, bone, bone]);
        triangles.AddRange([first, first + 1, first + 2]);
    }
}
