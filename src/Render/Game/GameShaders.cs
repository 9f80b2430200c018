using Tovra.Engine;
using Tovra.Render.Gpu;
using static Tovra.Render.Gpu.ShaderSources;
using BlendMode = Raylib_cs.BlendMode;

namespace Tovra.Render.Game;

/// <summary>
/// The game's shader module: the toon variants its characters wear, the additive stroke of blade flashes, the
/// scrolling road and the liquid volume. <see cref="Register"/> declares them to the engine (so
/// <see cref="Shader.Find"/> knows their properties, with or without a window) and gives the renderer their
/// programs. The host registers the module once at start, before any scene loads.
/// </summary>
public static class GameShaders
{
    /// <summary>The toon body with a rim light along "_RimDir" (keyword TCP2_RIMDIR).</summary>
    public const string Toon = "Toony Colors Pro 2/Desktop";

    /// <summary>The toon body with rim and an outline pass (TCP2_RIMDIR, TCP2_ZSMOOTH_ON).</summary>
    public const string ToonRimOutline = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";

    /// <summary>The toon body without rim, with an outline pass (TCP2_ZSMOOTH_ON).</summary>
    public const string ToonOutline = "Hidden/Toony Colors Pro 2/Variants/Desktop Outline";

    /// <summary>Meshes added onto what is behind them: 2 × vertex colour × "_TintColor" × "_MainTex".</summary>
    public const string AdditiveStroke = "Effects/Additive Stroke";

    /// <summary>A road piece: "_MainTex" (scrolled by "_MainTex_ST") × "_Color" × "_TintColor".</summary>
    public const string RoadScroll = "Effects/Road Scroll";

    /// <summary>
    /// The liquid shader: the container mesh is filled below a surface plane through "_point" (container local
    /// space) facing away from "_anchor", or, before those are written, below the height "_localHeight" above the
    /// container's position; "_level" of 0 or less is empty, 1 or more full. Above the surface the glass shows.
    /// </summary>
    public const string LiquidVolume = "Tovra/Liquid Volume";

    private const int Geometry = 2000;
    private const int Transparent = 3000;

    private static readonly Lock Gate = new();
    private static bool registered;

    /// <summary>Declares the game's shaders and their programs; calling it again does nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered)
            {
                return;
            }
            Declare();
            ProgramCatalog.Add(Programs());
            registered = true;
        }
    }

    private static void Declare()
    {
        ShaderPropertyDeclaration[] textured = [ShaderPropertyDeclaration.Color("_Color", Color.white), ShaderPropertyDeclaration.Texture("_MainTex")];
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
        ShaderPropertyDeclaration[] toonBase = [.. textured, ShaderPropertyDeclaration.Vector("_QOffset", Vector4.zero)];
        Shader.Register(Toon, Geometry, ["TCP2_RIMDIR"], [.. toonBase, .. rim]);
        Shader.Register(ToonRimOutline, Geometry, ["TCP2_RIMDIR", "TCP2_ZSMOOTH_ON"], [.. toonBase, .. rim, .. outline]);
        Shader.Register(ToonOutline, Geometry, ["TCP2_ZSMOOTH_ON"], [.. toonBase, .. outline]);

        Shader.Register(AdditiveStroke, Transparent, [],
        [
            ShaderPropertyDeclaration.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)),
            ShaderPropertyDeclaration.Texture("_MainTex"),
        ]);
        Shader.Register(RoadScroll, Geometry, [],
        [
            ShaderPropertyDeclaration.Color("_Color", Color.white),
            ShaderPropertyDeclaration.Color("_TintColor", Color.white),
            ShaderPropertyDeclaration.Texture("_MainTex"),
        ]);
        Shader.Register(LiquidVolume, Transparent, [],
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

    private static ProgramDefinition[] Programs()
    {
        var toon = new ProgramDefinition(Toon, MeshVertex, Expand(ToonShaderSources.ToonFragment), BlendMode.Alpha);
        var outlined = toon with
        {
            Outline = new ProgramDefinition(ToonRimOutline + " (outline)", ToonShaderSources.OutlineVertex, ToonShaderSources.OutlineFragment, BlendMode.Alpha),
        };
        return
        [
            toon,
            outlined with { ShaderName = ToonRimOutline },
            outlined with { ShaderName = ToonOutline, Outline = outlined.Outline! with { ShaderName = ToonOutline + " (outline)" } },
            new(AdditiveStroke, MeshVertex, Expand(EffectShaderSources.AdditiveStrokeFragment), BlendMode.Additive),
            new(RoadScroll, MeshVertex, Expand(EffectShaderSources.RoadScrollFragment), BlendMode.Alpha),
            new(LiquidVolume, MeshVertex, Expand(LiquidShaderSources.Fragment), BlendMode.Alpha),
        ];
    }
}
