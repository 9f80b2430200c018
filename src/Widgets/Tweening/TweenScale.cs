/*
 * Resizes the object by blending its local scale from the current value to the one given to Begin.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Tweens the local scale of its object.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public static TweenScale? Begin(SceneObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        if (comp is null)
        {
            return null;
        }
        comp.from = comp.value;
        comp.to = scale;
        // With a duration of 0 or less, the target scale is applied and the tweener disabled
        // before the caller gets it back.
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);
}
