/*
 * Generates the demo's geometry and textures from a few numbers. The mesh methods collect
 * vertices, normals, UVs and indices in lists and copy them into a new Mesh, and the cube gets its
 * faces through AddQuad. The texture methods fill a pixel array row by row, then set and apply it.
 * Each call creates a new object that belongs to the caller.
 */
using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>Meshes the demo scenes build in code. Faces wind clockwise seen from outside.</summary>
public static class MeshShapes
{
    /// <summary>A cube of side <paramref name="size"/> around the origin, each face with its own vertices and 0..1 UVs.</summary>
    public static Mesh Cube(float size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        (Vector3 Normal, Vector3 Up)[] faces =
        [
            (Vector3.back, Vector3.up), (Vector3.forward, Vector3.up), (Vector3.left, Vector3.up),
            (Vector3.right, Vector3.up), (Vector3.up, Vector3.forward), (Vector3.down, Vector3.back),
        ];
        foreach (var (n, u) in faces)
        {
            // The cross product gives the face's right as seen from outside: back with up gives
            // +X. For size 1.8 the back face is centred at z = -0.9 and spans -0.9 to 0.9.
            // Swapping the operands would mirror the face and reverse its winding.
            AddQuad(n * h, Vector3.Cross(n, u) * h, u * h, n, vertices, normals, uv, triangles);
        }
        var mesh = new Mesh { name = "Cube", vertices = [.. vertices], normals = [.. normals], uv = [.. uv] };
        mesh.triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// A square column <paramref name="height"/> tall standing on the origin, in <paramref name="rows"/> rings,
    /// weighted between a lower bone at the foot and an upper bone at <paramref name="joint"/>.
    /// </summary>
    public static Mesh SkinnedColumn(float width, float height, int rows, float joint)
    {
        var h = width * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var weights = new List<BoneWeight>();
        (Vector3 Normal, Vector3 Right)[] sides = [(Vector3.back, Vector3.right), (Vector3.right, Vector3.forward), (Vector3.forward, Vector3.left), (Vector3.left, Vector3.back)];
        foreach (var (n, r) in sides)
        {
            // Each side has its own vertices so that its normals stay flat at the corners; start
            // is the index of its first one.
            var start = vertices.Count;
            for (var row = 0; row <= rows; row++)
            {
                // Gives rows + 1 levels, from 0 up to the full height. Rows must be at least 1, as
                // zero would divide by zero.
                var y = height * row / rows;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    vertices.Add((n * h) + (r * (h * side)) + new Vector3(0f, y, 0f));
                    normals.Add(n);
                    uv.Add(new Vector2((side + 1f) * 0.5f, (float)row / rows));
                    // Blends over 15% of the height on either side of the joint. For height 2.6
                    // and joint 1.3 that is 0.91 to 1.69: row 4 of 12 follows the lower bone
                    // alone, row 6 takes half from each. The two weights add up to 1.
                    var upper = Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(joint - (height * 0.15f), joint + (height * 0.15f), y));
                    weights.Add(new BoneWeight { boneIndex0 = 0, weight0 = 1f - upper, boneIndex1 = 1, weight1 = upper });
                }
            }
            for (var row = 0; row < rows; row++)
            {
                var a = start + (row * 2);
                // Each level adds a left and a right vertex, so a and a + 1 are the lower pair and
                // a + 2 and a + 3 the upper pair. Both triangles run clockwise from the lower
                // left.
                triangles.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
            }
        }
        var mesh = new Mesh { name = "Column", vertices = [.. vertices], normals = [.. normals], uv = [.. uv] };
        mesh.triangles = [.. triangles];
        mesh.boneWeights = [.. weights];
        // Bind poses take mesh space to bone space at rest. Moving down by the joint height puts
        // the upper bone's pivot at its origin, so the bend turns about the joint and not the
        // foot.
        mesh.bindposes = [Matrix4x4.identity, Matrix4x4.Translate(new Vector3(0f, -joint, 0f))];
        return mesh;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares; the centre cell has <paramref name="a"/>.</summary>
    public static Texture2D Checker(int size, int cells, Color32 a, Color32 b)
    {
        var texture = new Texture2D(size, size) { name = "Checker" };
        var pixels = new Color32[size * size];
        var offset = (cells / 2) % 2;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Multiplying before the integer division gives the cell index: for 5 cells in 160
                // pixels, x = 31 is cell 0 and x = 32 is cell 1.
                var cell = (x * cells / size) + (y * cells / size) + offset;
                pixels[(y * size) + x] = cell % 2 == 0 ? a : b;
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A white dot that fades to transparent at its rim, for particles.</summary>
    public static Texture2D SoftDot(int size)
    {
        var texture = new Texture2D(size, size) { name = "SoftDot", wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[size * size];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the middle, with 1 at the rim; corners lie
                // beyond 1 and clamp to alpha 0. Squaring softens the edge: halfway out, alpha is
                // 0.25 * 255, cut to 63.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
                var a = Mathf.Clamp01(1f - d);
                pixels[(y * size) + x] = new Color32(255, 255, 255, (byte)(a * a * 255f));
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Right and up are half the side lengths, taken from the centre. Corners go lower left, upper
    /// left, upper right, lower right, which is clockwise seen from outside; the UVs and both
    /// triangles depend on that order.
    /// </summary>
    private static void AddQuad(Vector3 center, Vector3 right, Vector3 up, Vector3 normal, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> triangles)
    {
        var start = vertices.Count;
        vertices.AddRange([center - right - up, center - right + up, center + right + up, center + right - up]);
        normals.AddRange([normal, normal, normal, normal]);
        uv.AddRange([new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)]);
        triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }
}
