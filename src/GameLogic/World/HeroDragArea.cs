using Tovra.Engine;

/// <summary>An invisible widget over the home screen's hero: dragging it turns the hero through its rotation control.</summary>
public sealed class HeroDragArea : Script
{
    public GameobjectRotationControl? Rotation { get; set; }

    private void OnDragStart() => Rotation?.OnDragStart();

    private void OnDrag(Vector2 delta) => Rotation?.OnDrag(delta);

    private void OnDragEnd() => Rotation?.OnDragEnd();
}
