using Tovra.Engine;

/// <summary>Meshes the game makes itself: a disc for coins and a flat quad for blob shadows and glows, each made once.</summary>
public static class Shapes
{
    private static Mesh? disc;
    private static Mesh? flat;

    /// <summary>A coin-like disc of diameter 1 and thickness 1 about the z axis, its faces towards ±z.</summary>
    public static Mesh Disc()
    {
        if (disc is not null && disc)
        {
            return disc;
        }
        const int Segments = 20;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var face in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var centre = vertices.Count;
            vertices.Add(new Vector3(0f, 0f, face));
            normals.Add(new Vector3(0f, 0f, face * 2f));
            for (var i = 0; i < Segments; i++)
            {
                var a = i * MathF.Tau / Segments;
                vertices.Add(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, face));
                normals.Add(new Vector3(0f, 0f, face * 2f));
            }
            for (var i = 0; i < Segments; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + ((i + 1) % Segments);
                // Clockwise as seen from the side the face looks to.
                triangles.AddRange(face < 0f ? [centre, b, a] : [centre, a, b]);
            }
        }
        var rim = vertices.Count;
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices.Add((n * 0.5f) + new Vector3(0f, 0f, -0.5f));
            vertices.Add((n * 0.5f) + new Vector3(0f, 0f, 0.5f));
            normals.Add(n);
            normals.Add(n);
            if (i > 0)
            {
                var b = rim + ((i - 1) * 2);
                triangles.AddRange([b, b + 3, b + 1, b, b + 2, b + 3]);
            }
        }
        disc = new Mesh { name = "Disc" };
        disc.SetVertices(vertices);
        disc.SetNormals(normals);
        disc.uv = [.. vertices.Select(v => new Vector2(v.x + 0.5f, v.y + 0.5f))];
        disc.SetTriangles([.. triangles], 0);
        return disc;
    }

    /// <summary>A level square of side 1 centred on its origin, facing up.</summary>
    public static Mesh Flat()
    {
        if (flat is not null && flat)
        {
            return flat;
        }
        flat = new Mesh { name = "Flat quad" };
        flat.vertices = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        flat.normals = [Vector3.up, Vector3.up, Vector3.up, Vector3.up];
        flat.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        flat.triangles = [0, 2, 1, 0, 3, 2];
        flat.RecalculateBounds();
        return flat;
    }

    /// <summary>Forgets the shared meshes (the engine was reset).</summary>
    public static void Forget()
    {
        disc = null;
        flat = null;
    }
}
