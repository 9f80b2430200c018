/*
 * Declares the built-in shaders to the Shader class under fixed names. RegisterAll builds small
 * property lists, combines them for the toon variants, and registers each shader with its Geometry
 * or Transparent number, a list of strings and its properties with their defaults. It then calls
 * the registration methods of the effect, liquid volume and screen shaders, so one call covers
 * them all.
 */
namespace Tovra.Engine;

/// <summary>The shaders every build has, each drawn by a program of the same name in the backend.</summary>
internal static class BuiltinShaders
{
    public const string Unlit = "Unlit/Texture";
    public const string UnlitTransparent = "Unlit/Transparent";
    public const string Diffuse = "Legacy Shaders/Diffuse";
    public const string Standard = "Standard";
    public const string ParticlesAdditive = "Particles/Additive";
    public const string ParticlesAlphaBlended = "Particles/Alpha Blended";
    public const string Sprite = "Sprites/Default";
    public const string Toon = "Toony Colors Pro 2/Desktop";
    public const string ToonRimOutline = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";
    public const string ToonOutline = "Hidden/Toony Colors Pro 2/Variants/Desktop Outline";

    public const int Geometry = 2000;
    public const int Transparent = 3000;

    public static void RegisterAll()
    {
        // Shared by the five registrations below and spread into the toon lists, so a property
        // added here reaches all eight shaders.
        ShaderPropertyDeclaration[] textured = [ShaderPropertyDeclaration.Color("_Color", Color.white), ShaderPropertyDeclaration.Texture("_MainTex")];
        Shader.Register(Unlit, Geometry, [], textured);
        Shader.Register(UnlitTransparent, Transparent, [], textured);
        Shader.Register(Diffuse, Geometry, [], textured);
        Shader.Register(Standard, Geometry, [], textured);
        Shader.Register(Sprite, Transparent, [], textured);

        // Particle shaders declare _TintColor, half grey and half transparent by default, in place
        // of _Color.
        ShaderPropertyDeclaration[] particle = [ShaderPropertyDeclaration.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)), ShaderPropertyDeclaration.Texture("_MainTex")];
        Shader.Register(ParticlesAdditive, Transparent, [], particle);
        Shader.Register(ParticlesAlphaBlended, Transparent, [], particle);

        ShaderPropertyDeclaration[] rim =
        [
            ShaderPropertyDeclaration.Color("_RimColor", new Color(0.8f, 0.8f, 0.8f, 0.6f)),
            ShaderPropertyDeclaration.Float("_RimMin", 0.5f),
            ShaderPropertyDeclaration.Float("_RimMax", 1f),
            ShaderPropertyDeclaration.Vector("_RimDir", new Vector4(0f, 0f, 1f, 0f)),
        ];
        ShaderPropertyDeclaration[] outline =
        [
            ShaderPropertyDeclaration.Color("_OutlineCol", new Color(0.2f, 0.2f, 0.2f, 1f)),
            ShaderPropertyDeclaration.Float("_Outline", 0.02f),
            ShaderPropertyDeclaration.Float("_ZSmooth", -0.5f),
            ShaderPropertyDeclaration.Float("_Offset1", 0f),
            ShaderPropertyDeclaration.Float("_Offset2", 0f),
        ];
        // The spread makes a new list of _Color, _MainTex and _QOffset, leaving the shared one
        // unchanged.
        ShaderPropertyDeclaration[] toonBase = [.. textured, ShaderPropertyDeclaration.Vector("_QOffset", Vector4.zero)];
        Shader.Register(Toon, Geometry, ["TCP2_RIMDIR"], [.. toonBase, .. rim]);
        // Combines both extras: 3 base, 4 rim and 5 outline properties make 12. TCP2_RIMDIR goes
        // with the rim list and TCP2_ZSMOOTH_ON with the outline list, so keep each pair together
        // when adding a variant.
        Shader.Register(ToonRimOutline, Geometry, ["TCP2_RIMDIR", "TCP2_ZSMOOTH_ON"], [.. toonBase, .. rim, .. outline]);
        Shader.Register(ToonOutline, Geometry, ["TCP2_ZSMOOTH_ON"], [.. toonBase, .. outline]);
        EffectShaders.RegisterAll();
        LiquidVolumeShader.Register();
        ScreenShaders.RegisterAll();
    }
}
