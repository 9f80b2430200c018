using Tovra.Engine;

/// <summary>The game's simple geometry: one unit cube shared by every box, and one lit material per colour.</summary>
public static class Boxes
{
    private static Mesh? cube;
    private static readonly Dictionary<Color32, Material> Materials = [];

    /// <summary>A lit box of <paramref name="size"/> centred at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Make(Transform? parent, string name, Vector3 localPosition, Vector3 size, Color color)
    {
        var box = new SceneObject(name);
        if (parent is not null)
        {
            box.transform.SetParent(parent, worldPositionStays: false);
        }
        box.transform.localPosition = localPosition;
        box.transform.localScale = size;
        box.AddComponent<MeshFilter>().sharedMesh = Cube();
        box.AddComponent<MeshRenderer>().sharedMaterial = MaterialOf(color);
        return box;
    }

    /// <summary>The lit material of a colour, made once.</summary>
    public static Material MaterialOf(Color color)
    {
        Color32 key = color;
        if (!Materials.TryGetValue(key, out var material) || !material)
        {
            material = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { name = "Box " + key, color = color };
            Materials[key] = material;
        }
        return material;
    }

    /// <summary>The unit cube, centred on its origin, with a normal per face.</summary>
    public static Mesh Cube()
    {
        if (cube is not null && cube)
        {
            return cube;
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var normal in (ReadOnlySpan<Vector3>)[Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back])
        {
            var side = Mathf.Abs(normal.y) > 0.5f ? Vector3.right : Vector3.up;
            var other = Vector3.Cross(normal, side);
            var first = vertices.Count;
            foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)])
            {
                vertices.Add((normal + (side * a) + (other * b)) * 0.5f);
                normals.Add(normal);
            }
            triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
        cube = new Mesh { name = "Unit box" };
        cube.SetVertices(vertices);
        cube.SetNormals(normals);
        cube.SetTriangles([.. triangles], 0);
        return cube;
    }

    /// <summary>Forgets the shared meshes and materials of the game's own geometry (the engine was reset).</summary>
    public static void Forget()
    {
        cube = null;
        Materials.Clear();
        Shapes.Forget();
        BlobShadows.Forget();
    }
}
