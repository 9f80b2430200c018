using Tovra.Engine;

namespace Tovra.Tweening;

/// <summary>Turns along the shorter of the two arcs between the start and end rotations.</summary>
internal sealed class QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : Tweener<Quaternion>(getter, setter, endValue, duration)
{
    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float factor) => Quaternion.SlerpUnclamped(from, to, factor);

    /// <summary>The base's rule (the ends written exactly) with the interpolation inlined: this runs for every tween every frame.</summary>
    protected override void Apply(float factor) =>
        this.setter(factor == 0f ? startValue : factor == 1f ? endValue : Quaternion.SlerpUnclamped(startValue, endValue, factor));
}
