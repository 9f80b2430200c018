/*
 * Moves one target's colour between two values. Cache runs on first use of value and stops at the
 * first component it finds, in the order graphic, sprite renderer, other renderer, light, so at
 * most one target field is filled. Begin reads the current colour as the start before it sets the
 * end, and OnUpdate then writes each blend through the same property.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Tweens the colour of the object's UI graphic, sprite renderer, material or light.</summary>
public class TweenColor : UITweener
{
    /// <summary>Below this sum of r, g and b a light counts as black and is switched off.</summary>
    private const float LightOnThreshold = 0.01f;

    public Color from = Color.white;
    public Color to = Color.white;

    [Serialized]
    internal bool mCached;

    internal Graphic? mGraphic;
    internal Material? mMat;
    internal Light? mLight;
    internal SpriteRenderer? mSr;

    public Color color
    {
        get => value;
        set => this.value = value;
    }

    public Color value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }
            if (mGraphic)
            {
                return mGraphic!.color;
            }
            if (mSr)
            {
                return mSr!.color;
            }
            if (mMat)
            {
                return mMat!.color;
            }
            if (mLight)
            {
                return mLight!.color;
            }
            // With no target found the colour reads as black, and writes do nothing.
            return Color.black;
        }
        set
        {
            if (!mCached)
            {
                Cache();
            }
            if (mGraphic)
            {
                mGraphic!.color = value;
            }
            else if (mSr)
            {
                mSr!.color = value;
            }
            else if (mMat)
            {
                mMat!.color = value;
            }
            else if (mLight)
            {
                mLight!.color = value;
                // Alpha plays no part in the sum. A colour of (0.005, 0.003, 0.001) adds up to
                // 0.009 and switches the light off; a later brighter value switches it on again,
                // overriding an enabled flag set elsewhere.
                mLight.enabled = value.r + value.g + value.b > LightOnThreshold;
            }
        }
    }

    public static TweenColor? Begin(SceneObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        if (comp is null)
        {
            return null;
        }
        comp.from = comp.value;
        comp.to = color;
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        if (mGraphic is not null)
        {
            return;
        }
        // The sprite renderer is tried before the general renderer, so that a sprite is tinted
        // through its own color and no material is requested for it.
        mSr = GetComponent<SpriteRenderer>();
        if (mSr is not null)
        {
            return;
        }
        var ren = GetComponent<Renderer>();
        if (ren is not null)
        {
            mMat = ren.material;
            return;
        }
        // Reached only when the object has no renderer; this is the reverse of TweenAlpha, where
        // the light comes first.
        mLight = GetComponent<Light>();
    }
}
