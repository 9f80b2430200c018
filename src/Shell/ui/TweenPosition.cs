/*
 * Moves a transform between two points, in the space that worldSpace selects. Both Begin overloads
 * fetch the tweener and hand it to Arm, which takes the current position as the start. OnUpdate
 * and the copy methods go through value, so from and to are always read in the space chosen at
 * that moment.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Tweens the local position, or the world position with <see cref="worldSpace"/>.</summary>
public class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    internal Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 value
    {
        get => worldSpace ? cachedTransform.position : cachedTransform.localPosition;
        set
        {
            if (worldSpace)
            {
                cachedTransform.position = value;
            }
            else
            {
                cachedTransform.localPosition = value;
            }
        }
    }

    /// <summary>
    /// Leaves worldSpace as the component already has it, so a reused tweener keeps its earlier
    /// choice.
    /// </summary>
    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos)
    {
        var comp = Begin<TweenPosition>(go, duration);
        return comp is null ? null : Arm(comp, duration, pos);
    }

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace)
    {
        var comp = Begin<TweenPosition>(go, duration);
        if (comp is null)
        {
            return null;
        }
        // Must be set before Arm, because Arm reads value and would otherwise record the start in
        // the wrong space.
        comp.worldSpace = worldSpace;
        return Arm(comp, duration, pos);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    // Unclamped: a curve may overshoot.
    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);

    private static TweenPosition Arm(TweenPosition comp, float duration, Vector3 pos)
    {
        comp.from = comp.value;
        comp.to = pos;
        return EndAtOnceIfInstant(comp, duration);
    }
}
