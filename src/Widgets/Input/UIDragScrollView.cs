namespace Tovra.Widgets;

/// <summary>Passes presses, drags and the wheel on its widget to the scroll view above it.</summary>
public sealed class UIDragScrollView : Tovra.Engine.Script
{
    public UIScrollView? scrollView;

    protected override void Awake()
    {
        if (GetComponent<UIWidget>() is { } w)
        {
            w.raycastTarget = true;
        }
    }

    private UIScrollView? View => scrollView ??= GetComponentInParent<UIScrollView>();

    private void OnPress(bool isPressed) => View?.Press(isPressed);

    private void OnDrag(Tovra.Engine.Vector2 delta) => View?.Drag(delta);

    private void OnScroll(float delta) => View?.Scroll(delta);
}
