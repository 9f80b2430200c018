namespace Tovra.Engine;

/// <summary>
/// The game's liquid shader: the container mesh is filled below a surface plane through "_point" (container local
/// space) facing away from "_anchor", or, before those are written, below the height "_localHeight" above the
/// container's position; "_level" of 0 or less is empty, 1 or more full. Above the surface the glass shows.
/// </summary>
internal static class LiquidVolumeShader
{
    public const string Name = "Tovra/Liquid Volume";

    public static void Register() => Shader.Register(Name, BuiltinShaders.Transparent, [],
    [
        ShaderPropertyDeclaration.Color("_Color", new Color(0.95f, 0.45f, 0.15f, 1f)),
        ShaderPropertyDeclaration.Texture("_MainTex"),
        ShaderPropertyDeclaration.Color("_GlassColor", new Color(0.75f, 0.9f, 1f, 0.25f)),
        ShaderPropertyDeclaration.Color("_SurfaceColor", new Color(1f, 0.92f, 0.6f, 1f)),
        ShaderPropertyDeclaration.Float("_SurfaceWidth", 0.05f),
        ShaderPropertyDeclaration.Float("_localHeight", 0f),
        ShaderPropertyDeclaration.Vector("_anchor", Vector4.zero),
        ShaderPropertyDeclaration.Vector("_point", Vector4.zero),
        ShaderPropertyDeclaration.Float("_level", 0.5f),
    ]);
}
