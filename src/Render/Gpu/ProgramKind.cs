namespace Tovra.Render.Gpu;

/// <summary>The families of GLSL programs; every built-in shader name gets a program of one of them.</summary>
internal enum ProgramKind
{
    Unlit,
    Lit,
    Toon,
    Outline,
    Particle,
    Sprite,
    AdditiveStroke,
    RoadScroll,
    Liquid,
    ScreenColorGrade,
    ScreenRadialBlur,
    ScreenFlash,
}
