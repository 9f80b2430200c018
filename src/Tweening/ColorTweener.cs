/*
 * Tweens a colour that the manager can write straight from the packed slot.
 */
using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    : Tweener<Color>(getter, setter, endValue, duration)
{
    protected override Color Interpolate(Color from, Color to, float factor) => Color.LerpUnclamped(from, to, factor);

    private protected override TweenKind Kind => TweenKind.Color;

    /// <summary>
    /// TweenManager rebuilds the colour from A to D in this same order.
    /// </summary>
    private protected override PackedValue Pack(Color value) => new(value.r, value.g, value.b, value.a);
}
