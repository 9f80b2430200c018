/*
 * Tweens a button's target between multiples of one rest scale; OnPress calls Setup first, so
 * DoStart stores that scale before a tween changes it.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Scales the button's target by <see cref="pressed"/> while held, and to <see cref="hover"/> (or back to rest) on release.</summary>
public class MyButtonScale : MyButtonToolBase
{
    public Vector3 hover = Vector3.one;
    public Vector3 pressed = new(1.1f, 1.1f, 1.1f);
    public float duration;

    [Serialized]
    internal Vector3 mScale;

    public override void DoStart() => mScale = tweenTarget!.localScale;

    public override void OnPress(bool isPressed)
    {
        if (!enabled)
        {
            return;
        }
        Setup();
        // Multiplies per axis: with the defaults, rest (2, 2, 1) becomes (2.2, 2.2, 1.1) while
        // held. A non-interactable button still scales on press but skips hover on release.
        var target = isPressed ? Vector3.Scale(mScale, pressed) : isInteractable ? Vector3.Scale(mScale, hover) : mScale;
        var tween = TweenScale.Begin(tweenTarget!.sceneObject, duration, target);
        if (tween is not null)
        {
            tween.method = UITweener.Method.EaseInOut;
        }
    }

    protected override void OnDisable()
    {
        if (mStarted && tweenTarget && tweenTarget!.sceneObject.GetComponent<TweenScale>() is { } tween)
        {
            // Disabling mid-tween could leave the target part-scaled, so the rest scale is put
            // back and the tween stopped.
            tween.value = mScale;
            tween.enabled = false;
        }
    }
}
