namespace Tovra.Engine;

/// <summary>The size of the window (or of the headless frame) in pixels.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;

    public static int height { get; private set; } = 720;

    /// <summary>Set by the backend when the window opens or changes size.</summary>
    internal static void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
