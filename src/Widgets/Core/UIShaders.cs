using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// The shader names of the toolkit and the properties each declares, registered with the engine once. The
/// backend draws each name with a program of its own; the property names are the contract with it.
/// </summary>
public static class UIShaders
{
    /// <summary>Textured, vertex-coloured, alpha-blended: the material of every plain batch.</summary>
    public const string Colored = "Unlit/Transparent Colored";

    /// <summary>The extended sprite shader: HSV, control colour, outline with flowing light, mask.</summary>
    public const string ColoredHsv = "Unlit/Transparent Colored HVS";

    /// <summary>Label glyphs cut by a mask texture.</summary>
    public const string LabelMask = "Unlit/UILabelMask";

    /// <summary>Name prefix of the materials that the toolkit makes at run time.</summary>
    public const string MaterialPrefix = "[UI] ";

    private const int TransparentQueue = 3000;
    private static readonly Lock Gate = new();
    private static bool registered;

    /// <summary>Declares the toolkit's shaders when they are not yet declared (safe to call often).</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (registered && Shader.Find(Colored) is not null)
            {
                return;
            }
            registered = true;
        }
        ShaderPropertyDeclaration[] basic = [ShaderPropertyDeclaration.Color("_Color", Color.white), ShaderPropertyDeclaration.Texture("_MainTex")];
        Shader.Register(Colored, TransparentQueue, [], basic);
        ShaderPropertyDeclaration[] mask =
        [
            ShaderPropertyDeclaration.Texture("_AlphaTex"),
            ShaderPropertyDeclaration.Vector("_MaskClipRange", new Vector4(1f, 1f, 1f, 1f)),
        ];
        Shader.Register(ColoredHsv, TransparentQueue, [],
        [
            .. basic,
            ShaderPropertyDeclaration.Float("_Brightness", 1f),
            ShaderPropertyDeclaration.Float("_Saturation", 1f),
            ShaderPropertyDeclaration.Float("_Contrast", 1f),
            ShaderPropertyDeclaration.Float("_ContralColor", 0f),
            ShaderPropertyDeclaration.Color("_TintColor", Color.white),
            .. mask,
            ShaderPropertyDeclaration.Float("_Outline", 0f),
            ShaderPropertyDeclaration.Float("_FlowSpeed", 0f),
            ShaderPropertyDeclaration.Vector("_OutlineColor", new Vector4(1f, 1f, 1f, 1f)),
            ShaderPropertyDeclaration.Vector("_FlowColor", new Vector4(1f, 1f, 1f, 1f)),
        ]);
        Shader.Register(LabelMask, TransparentQueue, [], [.. basic, .. mask]);
    }

    /// <summary>The shader of that name; a name nobody declared is logged once and the plain shader stands in.</summary>
    public static Shader FindOrPlain(string name)
    {
        EnsureRegistered();
        var shader = Shader.Find(name);
        if (shader is not null)
        {
            return shader;
        }
        WidgetLog.Once("shader:" + name, $"UI shader '{name}' was not found; the widget draws with '{Colored}'.");
        return Shader.Find(Colored)!;
    }
}
