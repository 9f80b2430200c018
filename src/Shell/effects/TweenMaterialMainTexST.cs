using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// Tweens a four-component material property (by default the main texture's scale and offset) of one material slot,
/// and optionally a colour, through a property block: no material is copied. The vector follows the eased factor
/// unclamped, so an overshooting curve overshoots; the colour clamps it.
/// </summary>
public sealed class TweenMaterialMainTexST : UITweener
{
    public enum ColorStatus
    {
        /// <summary>The colour is set from outside with <see cref="SetColor"/>.</summary>
        None = 0,

        /// <summary>The colour runs from <see cref="FromColor"/> to <see cref="ToColor"/>.</summary>
        Tween = 1,
    }

    public Renderer? curRenderer;
    public int MaterialsIndex;
    public string PropertyName = "_MainTex_ST";
    public Vector4 From = new(1f, 1f, 0f, 0f);
    public Vector4 To = new(1f, 1f, 0f, 0f);
    public string ColorPropertyName = "_TintColor";

    /// <summary>A fixed colour is written once at creation; the colour is neither tweened nor set afterwards.</summary>
    public bool NeedBlockColor;

    public ColorStatus colorStatus = ColorStatus.None;
    public Color32 BlockColor = new(255, 255, 255, 255);
    public Color32 FromColor = new(255, 255, 255, 255);
    public Color32 ToColor = new(255, 255, 255, 255);

    public MaterialPropertyBlock? mpropertyBlock;

    // Property ids, looked up again only when the names change.
    private string? propertyIdName;
    private int propertyId;
    private string? colorIdName;
    private int colorId;

    /// <summary>Writes <paramref name="color"/> for the next update, unless the colour is fixed or tweened.</summary>
    public void SetColor(Color32 color)
    {
        if (!NeedBlockColor && colorStatus == ColorStatus.None)
        {
            WriteColor(color);
        }
    }

    protected override void Awake()
    {
        if (NeedBlockColor)
        {
            WriteColor(BlockColor);
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var renderer = Renderer();
        if (renderer is null || MaterialsIndex >= renderer.sharedMaterialCount || Block() is not { } block)
        {
            return;
        }
        if (!NeedBlockColor && colorStatus == ColorStatus.Tween)
        {
            WriteColor(Blend(FromColor, ToColor, Mathf.Clamp01(factor)));
        }
        block.SetVector(PropertyId(), (From * (1f - factor)) + (To * factor));
        renderer.SetPropertyBlock(block, MaterialsIndex);
    }

    /// <summary>The colour between two 8-bit colours at <paramref name="t"/>, back in 8-bit channels (ties to even).</summary>
    internal static Color32 Blend(Color32 from, Color32 to, float t)
    {
        Color a = from;
        Color b = to;
        return new Color32(Channel(a.r + ((b.r - a.r) * t)), Channel(a.g + ((b.g - a.g) * t)), Channel(a.b + ((b.b - a.b) * t)), Channel(a.a + ((b.a - a.a) * t)));
    }

    private static byte Channel(float value) => (byte)MathF.Round(Mathf.Clamp01(value) * 255f, MidpointRounding.ToEven);

    private void WriteColor(Color32 color)
    {
        if (Block() is { } block)
        {
            block.SetVector(ColorId(), new Vector4(color.r / 255f, color.g / 255f, color.b / 255f, color.a / 255f));
        }
    }

    private Renderer? Renderer()
    {
        if (curRenderer is null || !curRenderer)
        {
            curRenderer = GetComponent<Renderer>();
        }
        return curRenderer is not null && curRenderer ? curRenderer : null;
    }

    // Made on first use, and only for a slot the renderer has, from the values the slot already carries.
    private MaterialPropertyBlock? Block()
    {
        if (mpropertyBlock is not null)
        {
            return mpropertyBlock;
        }
        var renderer = Renderer();
        if (renderer is null || MaterialsIndex >= renderer.sharedMaterialCount)
        {
            return null;
        }
        mpropertyBlock = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(mpropertyBlock, MaterialsIndex);
        return mpropertyBlock;
    }

    private int PropertyId()
    {
        if (!ReferenceEquals(propertyIdName, PropertyName))
        {
            propertyIdName = PropertyName;
            propertyId = Shader.PropertyToID(PropertyName);
        }
        return propertyId;
    }

    private int ColorId()
    {
        if (!ReferenceEquals(colorIdName, ColorPropertyName))
        {
            colorIdName = ColorPropertyName;
            colorId = Shader.PropertyToID(ColorPropertyName);
        }
        return colorId;
    }
}
