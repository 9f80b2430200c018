/*
 * Moves the object relative to its parent, from where it stands when Begin is called to the given
 * position.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Tweens the local position of its object.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Vector3 value
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos)
    {
        var comp = Begin<TweenPosition>(go, duration);
        if (comp is null)
        {
            return null;
        }
        comp.from = comp.value;
        comp.to = pos;
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    /// <summary>
    /// The blend is not clamped: if the curve yields 1.2, an x going from 10 to 20 becomes -2 + 24
    /// = 22.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (from * (1f - factor)) + (to * factor);
}
