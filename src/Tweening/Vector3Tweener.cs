/*
 * Supplies the base tweener with straight-line Vector3 blending and packed start and end values.
 */
using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : Tweener<Vector3>(getter, setter, endValue, duration)
{
    /// <summary>
    /// Unclamped to keep an ease's overshoot: factor 1.1 from 0 to 10 gives 11.
    /// </summary>
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float factor) => Vector3.LerpUnclamped(from, to, factor);

    private protected override TweenKind Kind => TweenKind.Vector3;

    /// <summary>
    /// A vector fills three components; the fourth is zero.
    /// </summary>
    private protected override PackedValue Pack(Vector3 value) => new(value.x, value.y, value.z, 0f);
}
