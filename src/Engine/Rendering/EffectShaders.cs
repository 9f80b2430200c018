namespace Tovra.Engine;

/// <summary>The shaders of the scene effects: an additive stroke for blade flashes and a road that scrolls and takes a tint.</summary>
internal static class EffectShaders
{
    /// <summary>Meshes added onto what is behind them: 2 × vertex colour × "_TintColor" × "_MainTex".</summary>
    public const string AdditiveStroke = "Effects/Additive Stroke";

    /// <summary>A road piece: "_MainTex" (scrolled by "_MainTex_ST") × "_Color" × "_TintColor".</summary>
    public const string RoadScroll = "Effects/Road Scroll";

    public static void RegisterAll()
    {
        Shader.Register(AdditiveStroke, BuiltinShaders.Transparent, [],
        [
            ShaderPropertyDeclaration.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)),
            ShaderPropertyDeclaration.Texture("_MainTex"),
        ]);
        Shader.Register(RoadScroll, BuiltinShaders.Geometry, [],
        [
            ShaderPropertyDeclaration.Color("_Color", Color.white),
            ShaderPropertyDeclaration.Color("_TintColor", Color.white),
            ShaderPropertyDeclaration.Texture("_MainTex"),
        ]);
    }
}
