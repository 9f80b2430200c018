using Raylib_cs;

namespace Tovra.Render.Gpu;

/// <summary>
/// How the renderer draws the shader of one name: its GLSL, its blend, whether it draws the batched quads of
/// particles and sprites (else meshes), and the pass drawn after it (the toon outline).
/// </summary>
internal sealed record ProgramDefinition(string ShaderName, string Vertex, string Fragment, BlendMode Blend, bool Batch = false, ProgramDefinition? Outline = null);
