/*
 * Resizes a target transform on hover, press, release and selection by starting a TweenScale.
 * Setup saves the resting scale once, and the hover and pressed factors multiply that saved value
 * axis by axis, so successive effects don't compound. Disabling the component stops the tween and
 * restores the resting scale.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>Scales its target while hovered or pressed.</summary>
public sealed class UIButtonScale : IUIButtonTween
{
    /// <summary>While set, instances without <see cref="IUIButtonTween.OutIsFreeze"/> ignore hover, press and select.</summary>
    public static bool isFreeze;

    public Transform? tweenTarget;
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    public float duration = 0.2f;

    private Vector3 mScale;
    private bool mStarted;

    static UIButtonScale() => EngineState.OnReset(static () => isFreeze = false);

    /// <summary>
    /// Doesn't consult Frozen, so a direct call starts the tween even while isFreeze is set; the
    /// result is null when there is no live target.
    /// </summary>
    public override UITweener? StartTweenScale(bool isPressed)
    {
        Setup();
        var highlighted = ReferenceEquals(UICamera.hoveredObject, sceneObject);
        var scale = isPressed ? Vector3.Scale(mScale, pressed) : highlighted ? Vector3.Scale(mScale, hover) : mScale;
        return Tween(scale);
    }

    protected override void Start() => Setup();

    protected override void OnDisable()
    {
        // Until Setup has run, mScale is zero, and restoring it would shrink the target to
        // nothing.
        if (mStarted && tweenTarget is not null && tweenTarget && tweenTarget.sceneObject.GetComponent<TweenScale>() is { } tween)
        {
            tween.value = mScale;
            tween.enabled = false;
        }
    }

    private void OnHover(bool isOver)
    {
        if (Frozen)
        {
            return;
        }
        Setup();
        Tween(isOver ? Vector3.Scale(mScale, hover) : mScale);
    }

    private void OnPress(bool isPressed)
    {
        if (Frozen)
        {
            return;
        }
        Setup();
        var highlighted = ReferenceEquals(UICamera.hoveredObject, sceneObject);
        // For a resting scale of 2 and the default factors, a press aims at 2.1, and a release at
        // 2.2 if still hovered or 2 if not.
        Tween(isPressed ? Vector3.Scale(mScale, pressed) : highlighted ? Vector3.Scale(mScale, hover) : mScale);
    }

    private void OnSelect(bool isSelected) => OnHover(isSelected);

    /// <summary>
    /// OutIsFreeze lifts only the class-wide freeze; a disabled component ignores the messages
    /// either way.
    /// </summary>
    private bool Frozen => (isFreeze && !OutIsFreeze) || !enabled;

    private TweenScale? Tween(Vector3 scale)
    {
        if (tweenTarget is null || !tweenTarget)
        {
            return null;
        }
        var tween = TweenScale.Begin(tweenTarget.sceneObject, duration, scale);
        if (tween is not null)
        {
            tween.method = UITweener.Method.EaseInOut;
        }
        return tween;
    }

    private void Setup()
    {
        if (mStarted)
        {
            return;
        }
        mStarted = true;
        if (tweenTarget is null || !tweenTarget)
        {
            tweenTarget = transform;
        }
        // Must be read before the first tween starts, or an enlarged size would become the resting
        // scale.
        mScale = tweenTarget.localScale;
    }
}
