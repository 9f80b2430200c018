using Tovra.Engine;

namespace Tovra.Render;

/// <summary>The pixels of one drawn frame, top row first as on screen.</summary>
public sealed class CapturedFrame(int width, int height, Color32[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public Color32[] Pixels { get; } = pixels;

    /// <summary>The pixel at <paramref name="x"/>, <paramref name="yFromTop"/> (screen coordinates).</summary>
    public Color32 this[int x, int yFromTop] => Pixels[(yFromTop * Width) + x];
}
