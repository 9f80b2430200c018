using Tovra.Engine;

/// <summary>
/// Soft round shadows on the ground: a flat quad with a dark, fading disc, drawn over the road (transparent, a little
/// above it so it never fights the road for depth). One material and texture serve every shadow.
/// </summary>
public static class BlobShadows
{
    /// <summary>Height of a shadow above the ground.</summary>
    public const float Lift = 0.03f;

    private static Material? material;

    /// <summary>A shadow <paramref name="width"/> by <paramref name="depth"/> metres under <paramref name="parent"/>'s origin.</summary>
    public static SceneObject Make(Transform parent, float width, float depth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var shadow = new SceneObject("Shadow");
        shadow.transform.SetParent(parent, worldPositionStays: false);
        shadow.transform.localPosition = new Vector3(0f, Lift, 0f);
        shadow.transform.localScale = new Vector3(width, 1f, depth);
        shadow.AddComponent<MeshFilter>().sharedMesh = Shapes.Flat();
        shadow.AddComponent<MeshRenderer>().sharedMaterial = Material();
        return shadow;
    }

    public static Material Material()
    {
        if (material is not null && material)
        {
            return material;
        }
        const int Size = 32;
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(1f - r, 0f, 1f);
                pixels[(y * Size) + x] = new Color32(0, 0, 0, (byte)(a * a * 255f * 0.55f));
            }
        }
        var texture = new Texture2D(Size, Size) { name = "Blob shadow", wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        texture.Apply();
        material = new Material(Shader.Find("Unlit/Transparent")!) { name = "Blob shadow", mainTexture = texture, color = Color.white };
        return material;
    }

    /// <summary>Forgets the shared material (the engine was reset).</summary>
    public static void Forget() => material = null;
}
