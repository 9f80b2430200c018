using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// The base of the atlas sprite and the texture widget: the sprite types (simple, sliced, tiled, filled,
/// advanced), the vertical gradient, and the extended shading of a widget with a material of its own (HSV,
/// control colour, outline with flowing light, mask), whose values are written into that material at every
/// geometry fill.
/// </summary>
public abstract partial class UIBasicSprite : UIWidget
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
        Advanced = 4,
    }

    public enum FillDirection
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum AdvancedType
    {
        Invisible = 0,
        Sliced = 1,
        Tiled = 2,
    }

    [Serialized]
    protected Type mType = Type.Simple;

    [Serialized]
    protected FillDirection mFillDirection = FillDirection.Radial360;

    [Serialized]
    protected float mFillAmount = 1f;

    [Serialized]
    protected bool mInvert;

    public AdvancedType centerType = AdvancedType.Sliced;
    public AdvancedType leftType = AdvancedType.Sliced;
    public AdvancedType rightType = AdvancedType.Sliced;
    public AdvancedType bottomType = AdvancedType.Sliced;
    public AdvancedType topType = AdvancedType.Sliced;

    [Serialized]
    protected bool mApplyGradient;

    [Serialized]
    protected Color mGradientTop = Color.white;

    [Serialized]
    protected Color mGradientBottom = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>A material the widget holds itself (set in the scene or made for the extended shading).</summary>
    [Serialized]
    protected Material? mMat;

    public Type type
    {
        get => mType;
        set => SetAndMark(ref mType, value);
    }

    public FillDirection fillDirection
    {
        get => mFillDirection;
        set => SetAndMark(ref mFillDirection, value);
    }

    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            var v = Mathf.Clamp01(value);
            if (mFillAmount != v)
            {
                mFillAmount = v;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Fill from the other side (horizontal, vertical) or counter-clockwise (radial).</summary>
    public bool invert
    {
        get => mInvert;
        set => SetAndMark(ref mInvert, value);
    }

    public bool applyGradient
    {
        get => mApplyGradient;
        set => SetAndMark(ref mApplyGradient, value);
    }

    public Color gradientTop
    {
        get => mGradientTop;
        set
        {
            if (mGradientTop != value)
            {
                mGradientTop = value;
                MarkAsChanged();
            }
        }
    }

    public Color gradientBottom
    {
        get => mGradientBottom;
        set
        {
            if (mGradientBottom != value)
            {
                mGradientBottom = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Texture coordinates of the whole sprite.</summary>
    public abstract Rect outerUV { get; }

    /// <summary>Texture coordinates of the sprite without its borders.</summary>
    public abstract Rect innerUV { get; }

    /// <summary>Borders in pixels: left, bottom, right, top.</summary>
    public virtual Vector4 border => Vector4.zero;

    /// <summary>Size of one tile in local units (the sprite's own size).</summary>
    protected abstract Vector2 tileSize { get; }

    public virtual bool premultipliedAlpha => false;

    /// <summary>The toolkit's material setter: takes the widget out of its batch and marks it changed.</summary>
    protected void SetMaterial(Material? value)
    {
        if (!ReferenceEquals(mMat, value))
        {
            mMat = value;
            panel?.RebuildAllDrawCalls();
            MarkAsChanged();
        }
    }

    /// <summary>The colour every vertex gets (before the gradient).</summary>
    protected Color drawingColor
    {
        get
        {
            var c = mColor;
            c.a = misNeedPanelAlpha ? finalAlpha : mColor.a;
            if (premultipliedAlpha)
            {
                c = new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
            }
            return c;
        }
    }

    /// <summary>Builds the quads of the sprite's type from the outer and inner texture rectangles.</summary>
    protected void Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Rect outer, Rect inner)
    {
        SetSprColor();
        var start = verts.Count;
        var d = drawingDimensions;
        var c = drawingColor;
        switch (mType)
        {
            case Type.Simple:
                SpriteFill.Quad(verts, uvs, cols, d, outer, c);
                break;
            case Type.Sliced:
                SpriteFill.Sliced(verts, uvs, cols, d, outer, inner, border, c, null);
                break;
            case Type.Advanced:
                SpriteFill.Sliced(verts, uvs, cols, d, outer, inner, border, c, this, tileSize);
                break;
            case Type.Tiled:
                SpriteFill.Tiled(verts, uvs, cols, d, outer, tileSize, c);
                break;
            case Type.Filled:
                SpriteFill.Filled(verts, uvs, cols, d, outer, c, mFillDirection, mFillAmount, mInvert);
                break;
        }
        if (mApplyGradient)
        {
            SpriteFill.Gradient(verts, cols, start, d, mGradientBottom, mGradientTop);
        }
    }

    private void SetAndMark<T>(ref T field, T value)
        where T : struct, Enum
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    private void SetAndMark(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            MarkAsChanged();
        }
    }
}
