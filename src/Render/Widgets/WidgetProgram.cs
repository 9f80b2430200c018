/*
 * Loads one fragment shader with the shared widget vertex stage and feeds its uniforms. The
 * constructor looks up the uniform locations once and keeps only the material properties the
 * program really has. For each batch WidgetRenderPass calls ApplyPanel for placement and clip,
 * then ApplyMaterial for the material's values. Both write straight into the GPU program, so they
 * must run before the batch's quads are flushed.
 */
using Raylib_cs;
using Tovra.Engine;
using RShader = Raylib_cs.Shader;

namespace Tovra.Render.Widgets;

/// <summary>One compiled widget shader with the uniform locations of the panel, clip and material contract.</summary>
internal sealed class WidgetProgram : IDisposable
{
    private static readonly string[] FloatNames = ["_Brightness", "_Saturation", "_Contrast", "_ContralColor", "_Outline", "_FlowSpeed"];
    private static readonly string[] VectorNames = ["_TintColor", "_OutlineColor", "_FlowColor", "_MaskClipRange"];
    private static readonly int AlphaTex = Engine.Shader.PropertyToID("_AlphaTex");

    private readonly (int Id, int Location, float Default)[] floats;
    private readonly (int Id, int Location, Vector4 Default)[] vectors;
    private readonly int panelScreen;
    private readonly int clipRange;
    private readonly int clipSoft;
    private readonly int alphaTex;
    private readonly int hasMask;
    private readonly int texelSize;
    private readonly int time;

    public WidgetProgram(string name, string fragment)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(WidgetShaderSources.Vertex, fragment);
        panelScreen = Location("_PanelScreen");
        clipRange = Location("_ClipRange");
        clipSoft = Location("_ClipSoft");
        alphaTex = Location("_AlphaTex");
        hasMask = Location("hasMask");
        texelSize = Location("texelSize");
        time = Location("time");
        // Drops the properties this fragment lacks, whose location is -1; for the plain program
        // both lists end up empty. _ContralColor, _Outline and _FlowSpeed default to 0, which
        // switches those effects off; the others default to 1, which leaves the colour unchanged.
        floats = [.. FloatNames.Select(n => (Engine.Shader.PropertyToID(n), Location(n), n == "_ContralColor" || n == "_Outline" || n == "_FlowSpeed" ? 0f : 1f)).Where(u => u.Item2 >= 0)];
        vectors = [.. VectorNames.Select(n => (Engine.Shader.PropertyToID(n), Location(n), new Vector4(1f, 1f, 1f, 1f))).Where(u => u.Item2 >= 0)];
    }

    public string Name { get; }

    public RShader Shader { get; }

    /// <summary>
    /// raylib hands back its default shader when a compile fails, so that id counts as invalid too.
    /// Dispose relies on this to leave the shared default shader loaded.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Panel placement and clip: origin and pixels per unit in window pixels (y up); clip centre, half size, softness.</summary>
    public void ApplyPanel(System.Numerics.Vector4 screen, System.Numerics.Vector4 clip, System.Numerics.Vector4 soft)
    {
        Set(panelScreen, screen);
        Set(clipRange, clip);
        Set(clipSoft, soft);
        if (time >= 0)
        {
            Raylib.SetShaderValue(Shader, time, Time.unscaledTime, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The material's values (declared defaults where it has none) and its mask texture.</summary>
    public void ApplyMaterial(Engine.Material? material, Func<Texture?, Raylib_cs.Texture2D> gpuTexture, int mainWidth, int mainHeight)
    {
        // Uniform values stay in the program between batches, so a property the material lacks is
        // written with its default; skipping it would keep the previous batch's value in force.
        foreach (var (id, location, fallback) in floats)
        {
            var f = material is not null && material.TryGetFloat(id, out var value) ? value : fallback;
            Raylib.SetShaderValue(Shader, location, f, ShaderUniformDataType.Float);
        }
        foreach (var (id, location, fallback) in vectors)
        {
            var v = material is not null && material.TryGetVector(id, out var value) ? value : fallback;
            Set(location, new System.Numerics.Vector4(v.x, v.y, v.z, v.w));
        }
        if (texelSize >= 0)
        {
            // One texel in UV units: 256 by 128 gives 1/256 and 1/128. Glyph batches pass 0 by 0,
            // and the floor of 1 avoids a division by zero.
            Set(texelSize, new System.Numerics.Vector4(1f / Math.Max(1, mainWidth), 1f / Math.Max(1, mainHeight), 0f, 0f));
        }
        if (hasMask >= 0)
        {
            var mask = material?.GetTexture(AlphaTex);
            // Without a usable texture or a sampler to bind it to, hasMask is sent as 0 and
            // maskFactor in the shader returns 1.
            var on = mask is not null && mask && alphaTex >= 0;
            Raylib.SetShaderValue(Shader, hasMask, on ? 1 : 0, ShaderUniformDataType.Int);
            if (on)
            {
                Raylib.SetShaderValueTexture(Shader, alphaTex, gpuTexture(mask));
            }
        }
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    private void Set(int location, System.Numerics.Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
        }
    }
}
