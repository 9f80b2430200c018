using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>The base of the press effects: an instance with <see cref="OutIsFreeze"/> set keeps reacting while its class is frozen.</summary>
public abstract class IUIButtonTween : Script
{
    public bool OutIsFreeze;

    public void SetOutisFreeze(bool isNotFreeze) => OutIsFreeze = isNotFreeze;

    /// <summary>Runs the press (or release) tween at once and returns it.</summary>
    public abstract UITweener? StartTweenScale(bool isPressed);
}
