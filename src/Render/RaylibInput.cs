using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Render;

/// <summary>Copies the window's keyboard and mouse state into the engine's input once per frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeys();

    public void Feed()
    {
        InputHost.BeginFrame();
        foreach (var (from, to) in Keys)
        {
            InputHost.SetKey(to, Raylib.IsKeyDown(from));
        }
        InputHost.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        InputHost.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        InputHost.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // The engine measures the mouse from the bottom-left corner.
        InputHost.SetMousePosition(Raylib.GetMouseX(), Raylib.GetScreenHeight() - Raylib.GetMouseY());
        InputHost.SetMouseScrollDelta(Raylib.GetMouseWheelMove());
    }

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
