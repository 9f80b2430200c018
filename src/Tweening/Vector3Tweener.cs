using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(getter, setter, endValue, duration)
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float factor) => Vector3.LerpUnclamped(from, to, factor);
}
