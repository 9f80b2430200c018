namespace Tovra.Engine;

/// <summary>The state of the pointer handed to every pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object hit under the pointer.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? pointerPress { get; internal set; }

    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Set by a handler so later handlers of the same event can tell.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}
