namespace Tovra.Engine;

/// <summary>
/// A textured quad in the object's XY plane, tinted by <see cref="color"/>, <see cref="size"/> world units across
/// (by default the texture's pixels at 100 per unit).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? defaultMaterial;

    [Serialized]
    private Texture2D? m_Texture;

    [Serialized]
    private Color m_Color = Color.white;

    private Vector2? customSize;

    public Texture2D? texture
    {
        get => m_Texture ? m_Texture : null;
        set => m_Texture = value;
    }

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    public Vector2 size
    {
        get => customSize ?? (texture is { } t ? new Vector2(t.width / 100f, t.height / 100f) : Vector2.one);
        set => customSize = value;
    }

    public override Bounds bounds
    {
        get
        {
            var s = size;
            return RenderMath.TransformBounds(new Bounds(Vector3.zero, new Vector3(s.x, s.y, 0f)), transform.localToWorldMatrix);
        }
    }

    /// <summary>The material drawn when none is set: the shared "Sprites/Default".</summary>
    internal Material EffectiveMaterial => DrawMaterial(0) ?? (defaultMaterial ??= new Material(Shader.Find(BuiltinShaders.Sprite)!) { name = "Sprites-Default" });
}
