/*
 * Scales a transform between two sizes and can keep a surrounding layout in step. OnUpdate writes
 * the scale first and then, if updateLayout is set, rebuilds the layout group, which it looks up
 * on first need and keeps.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Tweens the local scale; with <see cref="updateLayout"/> the nearest layout group above is rebuilt after each change.</summary>
public class TweenScale : UITweener
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;
    public bool updateLayout;

    internal Transform? mTrans;
    internal LayoutGroup? mLayoutGroup;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 value
    {
        get => cachedTransform.localScale;
        set => cachedTransform.localScale = value;
    }

    public Vector3 scale
    {
        get => value;
        set => this.value = value;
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
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // The factor is not clamped, so an overshooting curve goes past the end: from 1 to 2 at
        // factor 1.1 gives 2.1.
        value = (from * (1f - factor)) + (to * factor);
        if (!updateLayout)
        {
            return;
        }
        if (!mLayoutGroup)
        {
            mLayoutGroup = sceneObject.GetComponentInParent<LayoutGroup>();
            if (!mLayoutGroup)
            {
                // Turning the flag off stops the search from being repeated on every update. If a
                // layout group is added above later, updateLayout has to be set again.
                updateLayout = false;
                return;
            }
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(mLayoutGroup!.sceneObject.GetComponent<RectTransform>()!);
    }
}
