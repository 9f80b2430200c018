using Tovra.Engine;

namespace Tovra.Tweening;

/// <summary>Turns along the shorter of the two arcs between the start and end rotations.</summary>
internal sealed class QuaternionTweener(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : Tweener<Quaternion>(getter, setter, endValue, duration)
{
    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float factor) => Quaternion.SlerpUnclamped(from, to, factor);

    private protected override TweenKind Kind => TweenKind.Quaternion;

    private protected override PackedValue Pack(Quaternion value) => new(value.x, value.y, value.z, value.w);
}
