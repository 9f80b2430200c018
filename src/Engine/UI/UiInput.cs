namespace Tovra.Engine;

/// <summary>
/// What the engine UI does with the pointer this frame, for the input of layers drawn under it (the widget
/// toolkit, a game's own swipe reading): they leave a pointer alone while the engine UI has it.
/// </summary>
public static class UiInput
{
    /// <summary>
    /// True while the pointer is over a raycast target of an active canvas (a button, or a modal overlay's
    /// backdrop), and while a press that began on one is held, up to the frame of its release. The answer is the
    /// same for every reader in a frame, whichever runs first.
    /// </summary>
    public static bool hasPointer => UiSystem.HasPointer();
}
