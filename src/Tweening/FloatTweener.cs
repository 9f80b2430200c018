/*
 * Tweens one float, which the manager can write straight from its slot.
 */
using Tovra.Engine;

namespace Tovra.Tweening;

internal sealed class FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    : Tweener<float>(getter, setter, endValue, duration)
{
    protected override float Interpolate(float from, float to, float factor) => Mathf.LerpUnclamped(from, to, factor);

    /// <summary>
    /// Picks the lane whose writer casts the setter unchecked to a float action.
    /// </summary>
    private protected override TweenKind Kind => TweenKind.Float;

    private protected override PackedValue Pack(float value) => new(value, 0f, 0f, 0f);
}
