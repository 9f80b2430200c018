/*
 * Supplies a texture, a UV rectangle and borders to the base class's Fill. The mainTexture getter
 * picks the assigned texture or else the material's, and innerUV, tileSize and MakePixelPerfect
 * measure from that choice. Replacing the texture or the shader also rebuilds the panel's draw
 * calls, while UV and border changes just mark the widget.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>A widget that draws a whole texture (or a part of it, <see cref="uvRect"/>); each texture is its own batch.</summary>
public sealed class UITexture : UIBasicSprite
{
    [Serialized]
    private Texture? mTexture;

    [Serialized]
    private Shader? mShader;

    /// <summary>
    /// Fractions of the texture, not pixels; the default covers the whole of it.
    /// </summary>
    [Serialized]
    private Rect mRect = new(0f, 0f, 1f, 1f);

    /// <summary>Borders in pixels (left, bottom, right, top) for the sliced type.</summary>
    [Serialized]
    private Vector4 mBorder;

    public override Texture? mainTexture
    {
        get
        {
            if (mTexture is not null && mTexture)
            {
                return mTexture;
            }
            return mMat is { } m && m ? m.mainTexture : null;
        }
    }

    public Texture? texture
    {
        get => mTexture;
        set
        {
            if (!ReferenceEquals(mTexture, value))
            {
                mTexture = value;
                panel?.RebuildAllDrawCalls();
                MarkAsChanged();
            }
        }
    }

    public override Shader? shader => mShader is { } s && s ? s : null;

    public Shader? shaderOverride
    {
        get => mShader;
        set
        {
            // There is no comparison with the old value, so assigning the same shader again still
            // rebuilds the draw calls.
            mShader = value;
            panel?.RebuildAllDrawCalls();
        }
    }

    public override Material? material
    {
        get
        {
            if (misOpenTovraShader)
            {
                return ExtendedMaterial();
            }
            if (mMat is not null)
            {
                // A texture widget without the extended shading draws with its texture and shader alone.
                DropOwnMaterial();
            }
            return null;
        }
        set => SetMaterial(value);
    }

    public Rect uvRect
    {
        get => mRect;
        set
        {
            if (mRect != value)
            {
                mRect = value;
                MarkAsChanged();
            }
        }
    }

    public override Vector4 border => mBorder;

    public Vector4 borderPixels
    {
        get => mBorder;
        set
        {
            mBorder = value;
            MarkAsChanged();
        }
    }

    public override Rect outerUV => mRect;

    public override Rect innerUV
    {
        get
        {
            var t = mainTexture;
            // Borders are in pixels and need the texture's size to become fractions; without a
            // size the inner rectangle equals the outer one.
            if (t is null || t.width == 0 || t.height == 0)
            {
                return mRect;
            }
            // With the full rectangle, a 100x50 texture and borders (10, 5, 10, 5), the result
            // runs from 0.1 to 0.9 on both axes.
            return Rect.MinMaxRect(mRect.xMin + (mBorder.x / t.width), mRect.yMin + (mBorder.y / t.height), mRect.xMax - (mBorder.z / t.width), mRect.yMax - (mBorder.w / t.height));
        }
    }

    /// <summary>
    /// Pixel size of the shown part: a 256-wide texture with a rectangle 0.5 wide tiles every 128
    /// pixels.
    /// </summary>
    protected override Vector2 tileSize => mainTexture is { } t ? new Vector2(t.width * mRect.width, t.height * mRect.height) : Vector2.zero;

    public void MakePixelPerfect()
    {
        if (mainTexture is { } t)
        {
            // The UV fraction can give a broken pixel count, hence the rounding. Without a texture
            // the widget keeps its size.
            SetDimensions(Mathf.RoundToInt(t.width * mRect.width), Mathf.RoundToInt(t.height * mRect.height));
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols) => Fill(verts, uvs, cols, outerUV, innerUV);
}
