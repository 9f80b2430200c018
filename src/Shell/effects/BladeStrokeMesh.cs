using Tovra.Engine;

/// <summary>
/// The visible part of a blade flash as package content describes it: a crescent stroke in the object's XY plane,
/// thickest in the middle of its arc, bright on its outer edge and fading inwards, drawn with <see cref="material"/>
/// (an additive stroke material). The mesh is built when the object is created and belongs to this component.
/// </summary>
public sealed class BladeStrokeMesh : Script
{
    public float radius = 1f;

    /// <summary>The sweep of the stroke in degrees, centred on the object's up direction.</summary>
    public float arcDegrees = 120f;

    /// <summary>The stroke's thickness in the middle of the arc; it tapers to nothing at both ends.</summary>
    public float width = 0.25f;

    public int segments = 24;
    public Color color = Color.white;
    public Material? material;

    private Mesh? mesh;

    /// <summary>The stroke's mesh once built.</summary>
    public Mesh? strokeMesh => mesh;

    protected override void Awake()
    {
        mesh = Build(radius, arcDegrees, width, Math.Max(2, segments), color);
        mesh.name = sceneObject.name + " stroke";
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        if (material is not null && material)
        {
            renderer.sharedMaterial = material;
        }
    }

    protected override void OnDestroy()
    {
        if (mesh is not null && mesh)
        {
            Destroy(mesh);
        }
        mesh = null;
    }

    /// <summary>Two rows of vertices along the arc, outer and inner, joined by triangles of both windings: a flash is seen from either side and mirrored by negative scales.</summary>
    internal static Mesh Build(float radius, float arcDegrees, float width, int segments, Color color)
    {
        var vertices = new Vector3[(segments + 1) * 2];
        var colors = new Color[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var faded = new Color(color.r, color.g, color.b, 0f);
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var angle = (90f + (arcDegrees * (0.5f - t))) * Mathf.Deg2Rad;
            var direction = new Vector3(Mathf.Cos(angle), Mathf.Sin(angle), 0f);
            var thickness = width * Mathf.Sin(Mathf.PI * t);
            vertices[i * 2] = direction * radius;
            vertices[(i * 2) + 1] = direction * (radius - thickness);
            colors[i * 2] = color;
            colors[(i * 2) + 1] = faded;
            uvs[i * 2] = new Vector2(t, 1f);
            uvs[(i * 2) + 1] = new Vector2(t, 0f);
        }
        var triangles = new int[segments * 12];
        for (var i = 0; i < segments; i++)
        {
            var o = i * 2;
            var at = i * 12;
            (triangles[at], triangles[at + 1], triangles[at + 2]) = (o, o + 1, o + 2);
            (triangles[at + 3], triangles[at + 4], triangles[at + 5]) = (o + 1, o + 3, o + 2);
            (triangles[at + 6], triangles[at + 7], triangles[at + 8]) = (o, o + 2, o + 1);
            (triangles[at + 9], triangles[at + 10], triangles[at + 11]) = (o + 1, o + 2, o + 3);
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.back);
        var mesh = new Mesh { vertices = vertices, normals = normals, colors = colors, uv = uvs, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
