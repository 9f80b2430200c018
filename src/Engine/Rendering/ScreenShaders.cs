namespace Tovra.Engine;

/// <summary>
/// The full-screen shaders a <see cref="ScreenEffect"/> runs over a camera's picture, registered with
/// <see cref="Shader.Find"/> like every other shader. Besides the properties each declares, the backend gives them
/// the effect's intensity, the engine time and the camera's place on the screen.
/// </summary>
public static class ScreenShaders
{
    /// <summary>
    /// Tints the picture towards "_TintColor" (a screen blend, its alpha the amount), darkens the edges towards
    /// "_VignetteColor" by "_Vignette" (beginning at "_VignetteRadius" − "_VignetteSoftness" of the half-diagonal, full at
    /// "_VignetteRadius"), and pulses "_PulseRate" times a second by up to "_PulseDepth" of its strength.
    /// </summary>
    public const string ColorGrade = "Hidden/Screen/Color Grade";

    /// <summary>
    /// A speed blur towards "_Center" (viewport units) beyond "_BlurRadius" of the half-diagonal, "_BlurStrength" the part of
    /// the way to the centre that is smeared, with "_LineDensity" flickering speed lines round the edge in "_LineColor"
    /// (its alpha their strength), changing "_LineSpeed" times a second.
    /// </summary>
    public const string RadialBlur = "Hidden/Screen/Radial Blur";

    /// <summary>
    /// A flash in "_FlashColor": a wash brighter on the side "_Direction" (screen x right, y up) points to, and a streak
    /// up to "_Width" wide through "_Center" (viewport units) along that direction, widest on that side.
    /// </summary>
    public const string Flash = "Hidden/Screen/Flash";

    /// <summary>True for the names above: the shaders a screen effect can run.</summary>
    internal static bool IsScreenShader(string name) => name is ColorGrade or RadialBlur or Flash;

    internal static void RegisterAll()
    {
        // Full-screen passes draw after the scene's transparent queue.
        const int Overlay = 4000;
        Shader.Register(ColorGrade, Overlay, [],
        [
            ShaderPropertyDeclaration.Color("_TintColor", new Color(1f, 1f, 1f, 0f)),
            ShaderPropertyDeclaration.Color("_VignetteColor", Color.black),
            ShaderPropertyDeclaration.Float("_Vignette", 0.5f),
            ShaderPropertyDeclaration.Float("_VignetteRadius", 1f),
            ShaderPropertyDeclaration.Float("_VignetteSoftness", 0.6f),
            ShaderPropertyDeclaration.Float("_PulseRate", 0f),
            ShaderPropertyDeclaration.Float("_PulseDepth", 0f),
        ]);
        Shader.Register(RadialBlur, Overlay, [],
        [
            ShaderPropertyDeclaration.Vector("_Center", new Vector4(0.5f, 0.5f, 0f, 0f)),
            ShaderPropertyDeclaration.Float("_BlurStrength", 0.08f),
            ShaderPropertyDeclaration.Float("_BlurRadius", 0.3f),
            ShaderPropertyDeclaration.Color("_LineColor", new Color(1f, 1f, 1f, 0.35f)),
            ShaderPropertyDeclaration.Float("_LineDensity", 60f),
            ShaderPropertyDeclaration.Float("_LineSpeed", 12f),
        ]);
        Shader.Register(Flash, Overlay, [],
        [
            ShaderPropertyDeclaration.Color("_FlashColor", Color.white),
            ShaderPropertyDeclaration.Vector("_Direction", new Vector4(1f, 0f, 0f, 0f)),
            ShaderPropertyDeclaration.Vector("_Center", new Vector4(0.5f, 0.5f, 0f, 0f)),
            ShaderPropertyDeclaration.Float("_Width", 0.12f),
        ]);
    }
}
