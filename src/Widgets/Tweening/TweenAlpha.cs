/*
 * Fades the object's widget, or its panel when it has no widget: Begin re-arms or adds the
 * tweener, and each step of the base class then hands OnUpdate an eased factor to blend the two
 * alphas.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Tweens the alpha of the widget (or else the panel) on its object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    public float value
    {
        get => GetComponent<UIWidget>() is { } w ? w.alpha : GetComponent<UIPanel>() is { } p ? p.alpha : 1f;
        set
        {
            if (GetComponent<UIWidget>() is { } w)
            {
                w.alpha = value;
            }
            else if (GetComponent<UIPanel>() is { } p)
            {
                p.alpha = value;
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
        // The base Begin leaves both ends as they were, so a reused tweener must take its start
        // from the alpha showing now.
        comp.from = comp.value;
        comp.to = alpha;
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);
}
