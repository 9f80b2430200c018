/*
 * Moves a target transform to an offset from its resting position on hover, press, release and
 * selection, by starting a TweenPosition. Setup stores the resting position once, before the first
 * tween, and each destination is computed from it rather than from the current position, so
 * repeated events don't add up. Disabling the component puts a tweened target back at rest.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>Shifts its target while hovered or pressed.</summary>
public sealed class UIButtonOffset : IUIButtonTween
{
    /// <summary>While set, instances without <see cref="IUIButtonTween.OutIsFreeze"/> (and disabled ones) ignore hover, press and select.</summary>
    public static bool isFreeze;

    public Transform? tweenTarget;
    public Vector3 hover = Vector3.zero;
    public Vector3 pressed = new(0f, -5f, 0f);
    public float duration = 0.2f;

    private Vector3 mPos;
    private bool mStarted;

    static UIButtonOffset() => EngineState.OnReset(static () => isFreeze = false);

    /// <summary>The offset effect starts no tween here.</summary>
    public override UITweener? StartTweenScale(bool isPressed) => null;

    protected override void Start() => Setup();

    protected override void OnDisable()
    {
        // Until Setup has run, mPos is still zero, and restoring it would throw the target to its
        // parent's origin.
        if (mStarted && tweenTarget is not null && tweenTarget && tweenTarget.sceneObject.GetComponent<TweenPosition>() is { } tween)
        {
            tween.value = mPos;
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
        Tween(isOver ? mPos + hover : mPos);
    }

    private void OnPress(bool isPressed)
    {
        if (Frozen)
        {
            return;
        }
        Setup();
        var highlighted = ReferenceEquals(UICamera.hoveredObject, sceneObject);
        // With the default fields and a resting position of (10, 20, 0), a press aims at (10, 15,
        // 0) and a release at (10, 20, 0).
        Tween(isPressed ? mPos + pressed : highlighted ? mPos + hover : mPos);
    }

    /// <summary>
    /// Deselecting therefore sends the target to rest even while the pointer is still over it.
    /// </summary>
    private void OnSelect(bool isSelected) => OnHover(isSelected);

    private bool Frozen => (isFreeze && !OutIsFreeze) || !enabled;

    private void Tween(Vector3 position)
    {
        if (tweenTarget is null || !tweenTarget)
        {
            return;
        }
        var tween = TweenPosition.Begin(tweenTarget.sceneObject, duration, position);
        if (tween is not null)
        {
            tween.method = UITweener.Method.EaseInOut;
        }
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
        mPos = tweenTarget.localPosition;
    }
}
