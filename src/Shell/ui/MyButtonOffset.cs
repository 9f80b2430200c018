/*
 * Tweens a button's target around one rest position, which the base's Setup records through
 * DoStart before the first press moves anything.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Shifts the button's target by <see cref="pressed"/> while held, and by <see cref="hover"/> (or back to rest) on release.</summary>
public class MyButtonOffset : MyButtonToolBase
{
    public Vector3 hover = Vector3.zero;
    public Vector3 pressed = new(0f, -5f, 0f);
    public float duration;

    [Serialized]
    internal Vector3 mPos;

    public override void DoStart() => mPos = tweenTarget!.localPosition;

    public override void OnPress(bool isPressed)
    {
        if (!enabled)
        {
            return;
        }
        Setup();
        // Offsets add to the stored rest, not the current position, so quick presses don't
        // accumulate: with the defaults, rest y 20 gives 15 held and 20 released.
        var target = isPressed ? mPos + pressed : isInteractable ? mPos + hover : mPos;
        var tween = TweenPosition.Begin(tweenTarget!.sceneObject, duration, target);
        if (tween is not null)
        {
            tween.method = UITweener.Method.EaseInOut;
        }
    }

    protected override void OnDisable()
    {
        // Until Setup has run, mPos doesn't hold the rest position and must not be written back.
        if (mStarted && tweenTarget && tweenTarget!.sceneObject.GetComponent<TweenPosition>() is { } tween)
        {
            tween.value = mPos;
            tween.enabled = false;
        }
    }
}
