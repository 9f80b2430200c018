using Tovra.Engine;

namespace Tovra.Render;

/// <summary>A vertex of the camera-facing geometry (lines, trails, particles, sprites), four per quad.</summary>
public struct StripVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;
}
