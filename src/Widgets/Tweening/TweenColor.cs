/*
 * Blends the widget's colour between two ends with the eased factor that UITweener supplies on
 * each step.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Tweens the colour of the widget on its object.</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    public Color value
    {
        // Without a widget this reads black and the setter does nothing, so the tween runs with no
        // effect.
        get => GetComponent<UIWidget>() is { } w ? w.color : Color.black;
        set
        {
            if (GetComponent<UIWidget>() is { } w)
            {
                w.color = value;
            }
        }
    }

    public static TweenColor? Begin(SceneObject go, float duration, Color color)
    {
        // No delay is passed, so a reused tweener's earlier delay goes back to 0.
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

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);
}
