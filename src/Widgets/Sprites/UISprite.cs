/*
 * Draws one named atlas region by turning its pixel rectangle into texture coordinates and handing
 * them to the base class's Fill. Region data comes through GetAtlasSprite, which caches its result
 * and drops it when the atlas's version differs. The atlas and name setters clear the cache and
 * mark the widget; the new lookup waits for the next read.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>A sprite drawn from a named region of an <see cref="UIAtlas"/>; sprites of one atlas batch together.</summary>
public sealed class UISprite : UIBasicSprite
{
    [Serialized]
    private UIAtlas? mAtlas;

    [Serialized]
    private string mSpriteName = "";

    /// <summary>
    /// Null means not looked up yet or not found, so a missing name is searched again on the next
    /// call.
    /// </summary>
    private UISpriteData? sprite;
    private int atlasVersion = -1;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (!ReferenceEquals(mAtlas, value))
            {
                mAtlas = value;
                sprite = null;
                atlasVersion = -1;
                // Another atlas brings another material and texture, so draw calls are rebuilt; a
                // new name within the same atlas needs just the refill.
                panel?.RebuildAllDrawCalls();
                MarkAsChanged();
            }
        }
    }

    public string spriteName
    {
        get => mSpriteName;
        set
        {
            value ??= "";
            if (!string.Equals(mSpriteName, value, StringComparison.Ordinal))
            {
                mSpriteName = value;
                sprite = null;
                MarkAsChanged();
            }
        }
    }

    /// <summary>True when the atlas has the named sprite.</summary>
    public bool isValid => GetAtlasSprite() is not null;

    public override Material? material
    {
        get
        {
            if (misOpenTovraShader)
            {
                return ExtendedMaterial();
            }
            // Reading has a side effect here: a material still held while the extended shading is
            // off is dropped, and the panel rebuilds because the atlas's material takes over.
            if (mMat is not null)
            {
                DropOwnMaterial();
                panel?.RebuildAllDrawCalls();
                MarkAsChanged();
            }
            return mAtlas is { } a && a ? a.spriteMaterial : null;
        }
        set => SetMaterial(value);
    }

    public override Texture? mainTexture => mAtlas is { } a && a ? a.texture : null;

    public override Rect outerUV
    {
        get
        {
            var s = GetAtlasSprite();
            var t = mainTexture;
            if (s is null || t is null || t.width == 0 || t.height == 0)
            {
                return new Rect(0f, 0f, 1f, 1f);
            }
            // A 64x32 region at (128, 0) in a 512x256 texture gives x 0.25, y 0, width 0.125,
            // height 0.125. The casts prevent integer division.
            return new Rect((float)s.x / t.width, (float)s.y / t.height, (float)s.width / t.width, (float)s.height / t.height);
        }
    }

    public override Rect innerUV
    {
        get
        {
            var s = GetAtlasSprite();
            var t = mainTexture;
            if (s is null || t is null || t.width == 0 || t.height == 0)
            {
                return new Rect(0f, 0f, 1f, 1f);
            }
            // Each border moves its edge inward: with x 128, width 64 and side borders of 8 in a
            // 512-wide texture, the inner part runs from 136/512 to 184/512.
            return Rect.MinMaxRect((float)(s.x + s.borderLeft) / t.width, (float)(s.y + s.borderBottom) / t.height, (float)(s.x + s.width - s.borderRight) / t.width, (float)(s.y + s.height - s.borderTop) / t.height);
        }
    }

    public override Vector4 border => GetAtlasSprite() is { } s ? new Vector4(s.borderLeft, s.borderBottom, s.borderRight, s.borderTop) : Vector4.zero;

    protected override Vector2 tileSize => GetAtlasSprite() is { } s ? new Vector2(s.width, s.height) : Vector2.zero;

    /// <summary>The sprite region of the current name; a missing atlas or name is logged once.</summary>
    public UISpriteData? GetAtlasSprite()
    {
        if (mAtlas is null || !mAtlas)
        {
            return null;
        }
        // The version is compared before the cache is used, so a region read from an earlier state
        // of the atlas is not returned.
        if (atlasVersion != mAtlas.version)
        {
            atlasVersion = mAtlas.version;
            sprite = null;
        }
        sprite ??= mAtlas.GetSprite(mSpriteName);
        return sprite;
    }

    /// <summary>Sets the widget's size to the sprite's size in pixels.</summary>
    public void MakePixelPerfect()
    {
        if (GetAtlasSprite() is { } s)
        {
            SetDimensions(s.width, s.height);
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // GetAtlasSprite returns null for both failures, so the atlas is tested first to tell them
        // apart.
        if (mAtlas is null || !mAtlas)
        {
            WidgetLog.Once("sprite-atlas:" + GetInstanceID(), $"Sprite '{name}' has no atlas; it draws nothing.");
            return;
        }
        if (GetAtlasSprite() is null)
        {
            // The key holds atlas and sprite name, not the widget, so widgets lacking the same
            // sprite share one message.
            WidgetLog.Once("sprite-name:" + mAtlas.name + "/" + mSpriteName, $"Sprite '{mSpriteName}' is not in atlas '{mAtlas.name}'; the widget '{name}' draws nothing.");
            return;
        }
        Fill(verts, uvs, cols, outerUV, innerUV);
    }
}
