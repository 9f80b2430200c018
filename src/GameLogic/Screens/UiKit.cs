using Tovra.Engine;

/// <summary>The colours every screen of the game is drawn in.</summary>
public static class UiKit
{
    public static readonly Color Backdrop = new(0.05f, 0.09f, 0.16f, 1f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    public static readonly Color Bright = new(0.93f, 0.95f, 0.98f, 1f);
    public static readonly Color Faint = new(0.6f, 0.66f, 0.76f, 1f);
    public static readonly Color Panel = new(0.1f, 0.13f, 0.22f, 0.92f);
}
