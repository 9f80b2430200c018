using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>A closed bottle turned about the y axis from a profile, its base at y = -1 and its mouth at y = 1.1; faces wind clockwise seen from outside.</summary>
internal static class BottleMesh
{
    // (radius, height) from the bottom centre up to the top centre.
    private static readonly Vector2[] Profile =
    [
        new(0f, -1f), new(0.5f, -1f), new(0.6f, -0.9f), new(0.6f, 0.3f), new(0.4f, 0.65f),
        new(0.22f, 0.8f), new(0.22f, 1.1f), new(0f, 1.1f),
    ];

    public static Mesh Build(int segments = 32)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (var p = 0; p < Profile.Length - 1; p++)
        {
            // Each profile segment gets its own rings, so its normals stay crisp.
            var (low, high) = (Profile[p], Profile[p + 1]);
            var along = (high - low).normalized;
            var outward = new Vector2(along.y, -along.x);
            var start = vertices.Count;
            for (var s = 0; s <= segments; s++)
            {
                var angle = s / (float)segments * MathF.PI * 2f;
                var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
                foreach (var point in new[] { low, high })
                {
                    vertices.Add(new Vector3(point.x * cos, point.y, point.x * sin));
                    normals.Add(new Vector3(outward.x * cos, outward.y, outward.x * sin).normalized);
                    uv.Add(new Vector2(s / (float)segments, (point.y + 1f) / 2.1f));
                }
            }
            for (var s = 0; s < segments; s++)
            {
                int bottomLeft = start + (s * 2), topLeft = bottomLeft + 1, bottomRight = bottomLeft + 2, topRight = bottomLeft + 3;
                triangles.AddRange([bottomLeft, topLeft, topRight, bottomLeft, topRight, bottomRight]);
            }
        }
        var mesh = new Mesh { name = "Bottle", vertices = [.. vertices], normals = [.. normals], uv = [.. uv] };
        mesh.triangles = [.. triangles];
        return mesh;
    }
}
