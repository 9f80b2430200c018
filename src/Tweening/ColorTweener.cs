using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    : Tweener<Color>(getter, setter, endValue, duration)
{
    protected override Color Interpolate(Color from, Color to, float factor) => Color.LerpUnclamped(from, to, factor);

    /// <summary>The base's rule (the ends written exactly) with the interpolation inlined: this runs for every tween every frame.</summary>
    protected override void Apply(float factor) =>
        this.setter(factor == 0f ? startValue : factor == 1f ? endValue : Color.LerpUnclamped(startValue, endValue, factor));
}
