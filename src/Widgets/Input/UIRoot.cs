using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>
/// The mapping between the UI's world space and the screen: the screen's centre is the origin, y goes up, and
/// <see cref="manualHeight"/> world units fill the screen's height whatever its pixel size.
/// </summary>
public static class UIRoot
{
    public static int manualHeight = 720;

    static UIRoot() => EngineState.OnReset(static () => manualHeight = 720);

    /// <summary>Screen pixels per world unit.</summary>
    public static float pixelScale => Screen.height / (float)Math.Max(1, manualHeight);

    public static Vector2 ScreenToWorld(Vector2 screen) => new((screen.x - (Screen.width * 0.5f)) / pixelScale, (screen.y - (Screen.height * 0.5f)) / pixelScale);

    public static Vector2 WorldToScreen(Vector3 world) => new((world.x * pixelScale) + (Screen.width * 0.5f), (world.y * pixelScale) + (Screen.height * 0.5f));
}
