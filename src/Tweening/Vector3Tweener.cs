using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(getter, setter, endValue, duration)
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float factor) => Vector3.LerpUnclamped(from, to, factor);

    /// <summary>The base's rule (the ends written exactly) with the interpolation inlined: this runs for every tween every frame.</summary>
    protected override void Apply(float factor) =>
        this.setter(factor == 0f ? startValue : factor == 1f ? endValue : Vector3.LerpUnclamped(startValue, endValue, factor));
}
