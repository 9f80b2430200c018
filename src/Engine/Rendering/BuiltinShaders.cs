namespace Tovra.Engine;

/// <summary>
/// The engine's own shaders, each drawn by a program of the same name in the backend. A game's shaders are not
/// declared here: the host registers them (<see cref="Shader.Register"/>) before its scenes load.
/// </summary>
internal static class BuiltinShaders
{
    public const string Unlit = "Unlit/Texture";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string Diffuse = "Legacy Shaders/Diffuse";
    public const string Standard = "Standard";
    public const string ParticlesAdditive = "Particles/Additive";
    public const string ParticlesAlphaBlended = "Particles/Alpha Blended";
    public const string Sprite = "Sprites/Default";

    public const int Geometry = 2000;
    public const int Transparent = 3000;

    public static void RegisterAll()
    {
        ShaderPropertyDeclaration[] textured = [ShaderPropertyDeclaration.Color("_Color", Color.white), ShaderPropertyDeclaration.Texture("_MainTex")];
        Shader.Register(Unlit, Geometry, [], textured);
        Shader.Register(UnlitTransparent, Transparent, [], textured);
        Shader.Register(Diffuse, Geometry, [], textured);
        Shader.Register(Standard, Geometry, [], textured);
        Shader.Register(Sprite, Transparent, [], textured);

        ShaderPropertyDeclaration[] particle = [ShaderPropertyDeclaration.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)), ShaderPropertyDeclaration.Texture("_MainTex")];
        Shader.Register(ParticlesAdditive, Transparent, [], particle);
        Shader.Register(ParticlesAlphaBlended, Transparent, [], particle);

        ScreenShaders.RegisterAll();
    }
}
