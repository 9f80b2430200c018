using Tovra.Engine;
using Tovra.Widgets;

namespace TovraGame;

/// <summary>
/// Cuts a list of sprites and labels to the shape of one mask sprite: switches their mask on when enabled and
/// feeds them the mask texture and the mask's clip range in panel space every frame.
/// </summary>
public sealed class SpritMask : Script
{
    [Serialized]
    private Vector2 mMaskSize;

    public List<UIBasicSprite?> mNeedCullSpr = [];
    public List<UILabel?> mNeedCullLabel = [];
    public UIBasicSprite? mMask;
    public UISprite? mSprMask;

    public List<UIBasicSprite?> NeedCullSpr => mNeedCullSpr;

    public List<UILabel?> NeedCullLabel => mNeedCullLabel;

    public Vector2 maskSize
    {
        get => mMaskSize;
        set
        {
            if (mMaskSize != value)
            {
                mMaskSize = value;
            }
        }
    }

    /// <summary>A second mask reference kept for the game logic; reading it unset says so.</summary>
    public UISprite? SprMask
    {
        get
        {
            if (mSprMask is null || !mSprMask)
            {
                Log.Info("未设置Mask遮罩");
            }
            return mSprMask;
        }
        set
        {
            if (!ReferenceEquals(mSprMask, value))
            {
                mSprMask = value;
            }
        }
    }

    private UIBasicSprite? Mask
    {
        get => mMask;
        set
        {
            if (!ReferenceEquals(mMask, value))
            {
                mMask = value;
            }
        }
    }

    private int Maskwidth => (int)mMaskSize.x;

    private int Maskheight => (int)mMaskSize.y;

    /// <summary>The mask's centre and half extents in its panel's space; the region's x and y do not enter.</summary>
    public Vector4 GetClipRange(ref Vector4 SpriteRegion)
    {
        var mask = Mask!;
        var panel = mask.panel!;
        var centre = panel.transform.InverseTransformPoint(mask.transform.position);
        var maskScale = mask.transform.lossyScale;
        var panelScale = panel.transform.lossyScale;
        return new Vector4(
            centre.x,
            centre.y,
            maskScale.x / panelScale.x * SpriteRegion.z * 0.5f,
            maskScale.y / panelScale.y * SpriteRegion.w * 0.5f);
    }

    protected override void OnEnable()
    {
        var mask = Mask!;
        maskSize = new Vector2(mask.width, mask.height);
        var texture = mask.mainTexture;
        foreach (var s in mNeedCullSpr)
        {
            if (s is not null && s)
            {
                s.isOpenTovraShader = true;
                s.SetContralTexc(true);
                s.SetTexcutrue(texture);
            }
        }
        foreach (var l in mNeedCullLabel)
        {
            if (l is not null && l)
            {
                l.isOpenLabelMask = true;
                l.SetTexcutrue(texture);
            }
        }
    }

    protected override void LateUpdate()
    {
        var mask = Mask;
        if (mask is null || !mask || mask.panel is null)
        {
            return;
        }
        var texture = mask.mainTexture;
        var local = mask.transform.localPosition;
        foreach (var s in mNeedCullSpr)
        {
            if (s is not null && s)
            {
                s.SetContralTexc(true);
                s.SetTexcutrue(texture);
                var region = new Vector4(local.x, local.y, Maskwidth, Maskheight);
                s.SetVector4(GetClipRange(ref region));
            }
        }
        foreach (var l in mNeedCullLabel)
        {
            if (l is not null && l)
            {
                l.SetisMaskLabel(true);
                l.SetTexcutrue(texture);
                var region = new Vector4(local.x, local.y, Maskwidth, Maskheight);
                l.SetVector4(GetClipRange(ref region));
            }
        }
    }
}
