using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Flat meshes of the effects stage, in the XY plane and seen from both sides.</summary>
internal static class EffectsMeshes
{
    /// <summary>A rectangle centred on the origin, uv (0, 0) at its bottom left.</summary>
    public static Mesh Quad(float width, float height)
    {
        var mesh = new Mesh { name = "Quad" };
        mesh.vertices = Corners(Vector2.zero, width, height);
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.normals = [Vector3.back, Vector3.back, Vector3.back, Vector3.back];
        mesh.triangles = [.. BothSides(0)];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Two overlapping squares as two sub-meshes: part 0 on the left, part 1 on the right with half-bright vertex
    /// colours, so the picture shows which part lies on top whatever material draws it.
    /// </summary>
    public static Mesh TwoParts(float size, float overlap)
    {
        var shift = (size - overlap) * 0.5f;
        var mesh = new Mesh { name = "Two parts" };
        mesh.vertices = [.. Corners(new Vector2(-shift, 0f), size, size), .. Corners(new Vector2(shift, 0f), size, size)];
        mesh.normals = [.. Enumerable.Repeat(Vector3.back, 8)];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        var half = new Color(0.5f, 0.5f, 0.5f, 1f);
        mesh.colors = [Color.white, Color.white, Color.white, Color.white, half, half, half, half];
        mesh.subMeshCount = 2;
        mesh.SetTriangles([.. BothSides(0)], 0);
        mesh.SetTriangles([.. BothSides(4)], 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A texture of two bands, <paramref name="lower"/> below and <paramref name="upper"/> above, sampled without blending.</summary>
    public static Texture2D Bands(Color32 lower, Color32 upper, string name)
    {
        // Engine textures store their bottom row first.
        var texture = new Texture2D(1, 2) { name = name, filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32([lower, upper]);
        texture.Apply();
        return texture;
    }

    private static Vector3[] Corners(Vector2 center, float width, float height)
    {
        float x = width * 0.5f, y = height * 0.5f;
        return [new(center.x - x, center.y - y, 0f), new(center.x + x, center.y - y, 0f), new(center.x + x, center.y + y, 0f), new(center.x - x, center.y + y, 0f)];
    }

    private static int[] BothSides(int o) => [o, o + 1, o + 2, o, o + 2, o + 3, o, o + 2, o + 1, o, o + 3, o + 2];
}
