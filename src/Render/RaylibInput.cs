using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Render;

/// <summary>Copies the window's keyboard and mouse state into the engine's input once per frame.</summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeys();

    // Keys pressed since the last frame, from the window's queue: a tap shorter than a frame is down and up
    // again before the frame reads the key, and would be lost.
    private readonly bool[] tapped = new bool[512];

    // Clicks shorter than a frame, which the window's mouse state never shows.
    private readonly PointerTaps? pointerTaps = PointerTaps.TryOpen();
    private readonly bool[] buttonHeld = new bool[PointerTaps.Buttons];
    private readonly bool[] buttonTapped = new bool[PointerTaps.Buttons];

    public void Feed()
    {
        InputHost.BeginFrame();
        Array.Clear(tapped);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < tapped.Length)
            {
                tapped[key] = true;
            }
        }
        foreach (var (from, to) in Keys)
        {
            InputHost.SetKey(to, Raylib.IsKeyDown(from) || tapped[(int)from]);
        }
        for (var b = 0; b < MouseButtons.Length; b++)
        {
            buttonHeld[b] = Raylib.IsMouseButtonDown(MouseButtons[b]);
        }
        pointerTaps?.Read(buttonHeld, buttonTapped, attend: Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        for (var b = 0; b < MouseButtons.Length; b++)
        {
            if (buttonTapped[b])
            {
                // Down and up within the frame: the engine's input keeps both edges, so the tap is a click.
                InputHost.SetMouseButton(b, true);
                InputHost.SetMouseButton(b, false);
            }
            else
            {
                InputHost.SetMouseButton(b, buttonHeld[b]);
            }
        }
        // The engine measures the mouse from the bottom-left corner.
        InputHost.SetMousePosition(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());
        InputHost.SetMouseScrollDelta(Raylib.GetMouseWheelMove());
    }

    public void Dispose() => pointerTaps?.Dispose();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>();
        for (var c = 'A'; c <= 'Z'; c++)
        {
            keys.Add(((KeyboardKey)c, (KeyCode)char.ToLowerInvariant(c)));
        }
        for (var d = '0'; d <= '9'; d++)
        {
            keys.Add(((KeyboardKey)d, (KeyCode)d));
        }
        keys.Add((KeyboardKey.Space, KeyCode.Space));
        keys.Add((KeyboardKey.Enter, KeyCode.Return));
        keys.Add((KeyboardKey.Escape, KeyCode.Escape));
        keys.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        keys.Add((KeyboardKey.Tab, KeyCode.Tab));
        keys.Add((KeyboardKey.Delete, KeyCode.Delete));
        keys.Add((KeyboardKey.Up, KeyCode.UpArrow));
        keys.Add((KeyboardKey.Down, KeyCode.DownArrow));
        keys.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        keys.Add((KeyboardKey.Right, KeyCode.RightArrow));
        return [.. keys];
    }
}
