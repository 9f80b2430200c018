namespace Tovra.Engine.Hosting;

/// <summary>How the backend feeds keyboard and mouse state to <see cref="Input"/>, once per frame.</summary>
public static class InputHost
{
    /// <summary>Starts a frame: the down and up edges and the wheel delta of the last frame are cleared.</summary>
    public static void BeginFrame() => Input.BeginFrame();

    public static void SetKey(KeyCode key, bool down) => Input.SetKey(key, down);

    public static void SetMouseButton(int button, bool down) => Input.SetMouseButton(button, down);

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static void SetMousePosition(float x, float y) => Input.SetMousePosition(x, y);

    /// <summary>Wheel movement during this frame.</summary>
    public static void SetMouseScrollDelta(float delta) => Input.SetMouseScrollDelta(delta);
}
