namespace Main;

/// <summary>
/// The tweener family of the engine's own UI (<see cref="TweenAlpha"/>, <see cref="TweenColor"/>, ...): the same
/// timing, easing, looping and callbacks as the widget toolkit's tweener, which it shares.
/// </summary>
public abstract class UITweener : Tovra.Widgets.UITweener;
