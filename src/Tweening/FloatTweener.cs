using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    : Tweener<float>(getter, setter, endValue, duration)
{
    protected override float Interpolate(float from, float to, float factor) => Mathf.LerpUnclamped(from, to, factor);

    /// <summary>The base's rule (the ends written exactly) with the interpolation inlined: this runs for every tween every frame.</summary>
    protected override void Apply(float factor) =>
        this.setter(factor == 0f ? startValue : factor == 1f ? endValue : Mathf.LerpUnclamped(startValue, endValue, factor));
}
