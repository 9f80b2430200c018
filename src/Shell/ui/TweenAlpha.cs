/*
 * Fades one target between two alpha values. The first read or write of value runs Cache, which
 * looks the target up once and keeps it in fields; after that OnUpdate turns each factor into an
 * alpha and the setter passes it to the target found. Begin reads the present alpha as the start,
 * so that lookup has already happened before the first update. OnDestroy deals with the material
 * instance that Cache may have obtained.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Tweens the alpha of the object's UI graphic, sprite renderer, material colour, or a light's intensity.</summary>
public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    /// <summary>Destroy the material instance this tweener caused when it is destroyed.</summary>
    public bool autoCleanup;

    /// <summary>The material colour to drive instead of the main colour.</summary>
    public string? colorProperty;

    [Serialized]
    internal bool mCached;

    internal Graphic? mGraphic;
    internal Material? mShared;
    internal Material? mMat;
    internal Light? mLight;
    internal SpriteRenderer? mSr;
    /// <summary>
    /// Intensity of the light when Cache ran; the tweened value is a multiplier on it, so 0.5 on a
    /// light of intensity 3 gives 1.5.
    /// </summary>
    internal float mBaseIntensity = 1f;

    public float value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }
            if (mGraphic)
            {
                return mGraphic!.color.a;
            }
            if (mSr)
            {
                return mSr!.color.a;
            }
            if (mMat)
            {
                return string.IsNullOrEmpty(colorProperty) ? mMat!.color.a : mMat!.GetColor(colorProperty).a;
            }
            // A light is not read back: it reports 1, which stands for its cached base intensity.
            return 1f;
        }
        set
        {
            if (!mCached)
            {
                Cache();
            }
            if (mGraphic)
            {
                // The colour is read again on each write, so changes made elsewhere to r, g and b
                // survive the fade.
                mGraphic!.color = WithAlpha(mGraphic.color, value);
            }
            else if (mSr)
            {
                mSr!.color = WithAlpha(mSr.color, value);
            }
            else if (mMat)
            {
                if (string.IsNullOrEmpty(colorProperty))
                {
                    mMat!.color = WithAlpha(mMat.color, value);
                }
                else
                {
                    mMat!.SetColor(colorProperty, WithAlpha(mMat.GetColor(colorProperty), value));
                }
            }
            else if (mLight)
            {
                mLight!.intensity = mBaseIntensity * value;
            }
        }
    }

    public static TweenAlpha? Begin(SceneObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration, delay);
        if (comp is null)
        {
            return null;
        }
        comp.from = comp.value;
        comp.to = alpha;
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>
    /// The factor is clamped, so an overshooting curve cannot push alpha past its ends: from 1 to 0
    /// at factor 1.2 gives 0, not -0.2.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (Mathf.Clamp01(factor) * (to - from));

    protected override void OnDestroy()
    {
        // The shared material must survive, because other objects may use it; only a material that
        // differs from it is destroyed.
        if (autoCleanup && mMat is not null && !ReferenceEquals(mMat, mShared))
        {
            Destroy(mMat);
        }
    }

    private void Cache()
    {
        mCached = true;
        mGraphic = GetComponent<Graphic>();
        mSr = GetComponent<SpriteRenderer>();
        if (mGraphic is not null || mSr is not null)
        {
            return;
        }
        // The light is looked up before the renderer, so an object with both has its light dimmed
        // and its material left alone.
        mLight = GetComponent<Light>();
        if (mLight is null)
        {
            var ren = GetComponent<Renderer>();
            if (ren is not null)
            {
                mShared = ren.sharedMaterial;
                mMat = ren.material;
            }
        }
        else
        {
            mBaseIntensity = mLight.intensity;
        }
    }

    private static Color WithAlpha(Color c, float alpha) => new(c.r, c.g, c.b, alpha);
}
