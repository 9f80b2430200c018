using Tovra.Engine;

namespace Tovra.Tweening;

/// <summary>Makes tweens from a getter, a setter, an end value and a duration, and controls them all.</summary>
public static class Tweens
{
    /// <summary>The ease of every new tween until <see cref="Tween.SetEase(Ease)"/> says otherwise: quick start, gentle stop.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Live tweens.</summary>
    public static int ActiveCount => TweenManager.Instance.Count;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTweener(getter, setter, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tweener(getter, setter, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTweener(getter, setter, endValue, duration));

    /// <summary>A rotation tween that takes the shortest way to <paramref name="endValue"/>.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new QuaternionTweener(getter, setter, endValue, duration));

    /// <summary>A rotation tween to the rotation of Euler angles <paramref name="endEulerAngles"/> in degrees, the shortest way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEulerAngles, float duration) =>
        To(getter, setter, Quaternion.Euler(endEulerAngles), duration);

    /// <summary>Kills the tweens tagged with <paramref name="target"/>; returns how many died.</summary>
    public static int Kill(object target, bool complete = false) => TweenManager.Instance.Kill(target, complete);

    public static void KillAll(bool complete = false) => TweenManager.Instance.KillAll(complete);

    private static T Register<T>(T tween)
        where T : Tween
    {
        TweenManager.Instance.Add(tween);
        return tween;
    }
}
