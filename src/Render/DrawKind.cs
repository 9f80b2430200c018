namespace Tovra.Render;

/// <summary>How a draw item becomes triangles.</summary>
public enum DrawKind
{
    Mesh,
    SkinnedMesh,
    Line,
    Trail,
    Particles,
    Sprite,
}
