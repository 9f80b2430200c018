using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Gpu;
using EngineShader = Tovra.Engine.Shader;
using NumericsMatrix = System.Numerics.Matrix4x4;
using NumericsVector4 = System.Numerics.Vector4;

namespace Tovra.Render;

/// <summary>
/// Runs cameras' <see cref="ScreenEffect"/>s. A camera with visible effects draws into one of two window-sized render
/// textures; each effect's full-screen program then reads one texture and writes the other, and the last one writes
/// the screen. The textures are made again when the window's size changes and released with the renderer.
/// </summary>
internal sealed unsafe class ScreenEffectRenderer : IDisposable
{
    private static readonly ProgramDefinition[] Programs =
    [
        new(ScreenShaders.ColorGrade, ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.ColorGradeFragment), BlendMode.Alpha),
        new(ScreenShaders.RadialBlur, ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.RadialBlurFragment), BlendMode.Alpha),
        new(ScreenShaders.Flash, ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.FlashFragment), BlendMode.Alpha),
    ];

    private readonly Dictionary<string, ScreenProgram> byName = new(StringComparer.Ordinal);
    private readonly List<string> failed;
    private readonly Dictionary<EngineShader, ScreenProgram?> byShader = [];
    private readonly List<ScreenProgram> all = [];
    private readonly List<ScreenEffect> effects = [];
    private readonly RenderTexture2D[] targets = new RenderTexture2D[2];
    private (int Width, int Height) failedSize;
    private int current;

    /// <summary>Programs are compiled when an effect first needs one, off the first frame's path; what fails to compile is added to <paramref name="failed"/>.</summary>
    public ScreenEffectRenderer(List<string> failed)
    {
        this.failed = failed;
    }

    /// <summary>The program of a screen shader name, compiled on first use.</summary>
    private ScreenProgram? Compiled(string name)
    {
        if (byName.TryGetValue(name, out var known))
        {
            return known;
        }
        foreach (var definition in Programs)
        {
            if (definition.ShaderName != name)
            {
                continue;
            }
            var declared = EngineShader.Find(name) ?? throw new InvalidOperationException($"The screen shader '{name}' is not registered.");
            var program = new ScreenProgram(new GpuProgram(definition, declared));
            if (!program.Program.Valid)
            {
                failed.Add(name);
                Log.Error($"The program of screen shader '{name}' did not compile; screen effects with it are left out.");
            }
            byName[name] = program;
            all.Add(program);
            return program;
        }
        return null;
    }

    /// <summary>Render textures currently held (0 or 2).</summary>
    public int TargetCount => targets[0].Id != 0 ? 2 : 0;

    /// <summary>The size of the render textures, or (0, 0) when none are held.</summary>
    public (int Width, int Height) TargetSize => targets[0].Id != 0 ? (targets[0].Texture.Width, targets[0].Texture.Height) : (0, 0);

    /// <summary>Has the render textures at the screen's size ready; false (logged once per size) when they cannot be made.</summary>
    public bool Prepare(int width, int height)
    {
        if (targets[0].Id != 0 && targets[0].Texture.Width == width && targets[0].Texture.Height == height)
        {
            return true;
        }
        ReleaseTargets();
        if (width < 1 || height < 1 || failedSize == (width, height))
        {
            return false;
        }
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = Raylib.LoadRenderTexture(width, height);
            if (targets[i].Id == 0 || targets[i].Texture.Id == 0)
            {
                ReleaseTargets();
                failedSize = (width, height);
                Log.Error($"Screen effects are left out: no {width}x{height} render texture could be made.");
                return false;
            }
            Raylib.SetTextureFilter(targets[i].Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(targets[i].Texture, TextureWrap.Clamp);
        }
        current = 0;
        return true;
    }

    /// <summary>
    /// From here on the camera draws into the current render texture. The frame's first camera starts from black, as
    /// the screen would have nothing of this frame either, so that no old picture shows around a smaller viewport.
    /// </summary>
    public void BeginScene(bool firstOfFrame)
    {
        Raylib.BeginTextureMode(targets[current]);
        if (firstOfFrame)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>
    /// Runs the camera's visible effects in component order over the current texture. With <paramref name="toScreen"/>
    /// the last one writes the screen (a plain copy when none can run); otherwise the result stays in a texture, where
    /// the next camera draws over it.
    /// </summary>
    public void Apply(Camera camera, bool toScreen, in NumericsMatrix screenProjection)
    {
        ScreenEffect.CollectVisible(camera, effects);
        var usable = 0;
        for (var i = 0; i < effects.Count; i++)
        {
            if (ProgramFor(effects[i].material!.shader) is not null)
            {
                effects[usable++] = effects[i];
            }
        }
        effects.RemoveRange(usable, effects.Count - usable);
        var rect = ViewRect(camera);
        if (effects.Count == 0)
        {
            if (toScreen)
            {
                // The colour grade at no intensity passes the picture through: the copy to the screen when no effect can run.
                Pass(Compiled(ScreenShaders.ColorGrade)!, null, 0f, rect, toScreen: true, screenProjection);
            }
            return;
        }
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            Pass(ProgramFor(effect.material!.shader)!, effect.material, effect.intensity, rect, toScreen && i == effects.Count - 1, screenProjection);
        }
        effects.Clear();
    }

    public void Dispose()
    {
        ReleaseTargets();
        foreach (var program in all)
        {
            program.Program.Dispose();
        }
        all.Clear();
    }

    private static NumericsVector4 ViewRect(Camera camera)
    {
        var r = camera.rect;
        float x = Mathf.Clamp01(r.x), y = Mathf.Clamp01(r.y);
        return new NumericsVector4(x, y, Math.Max(1e-4f, Mathf.Clamp01(r.x + r.width) - x), Math.Max(1e-4f, Mathf.Clamp01(r.y + r.height) - y));
    }

    private ScreenProgram? ProgramFor(EngineShader shader)
    {
        if (byShader.TryGetValue(shader, out var known))
        {
            return known;
        }
        var program = Compiled(shader.name);
        if (program is null)
        {
            Log.Warning($"Shader '{shader.name}' is no full-screen shader; screen effects with it are left out.");
        }
        else if (!program.Program.Valid)
        {
            program = null;
        }
        byShader[shader] = program;
        return program;
    }

    private void Pass(ScreenProgram program, Engine.Material? material, float intensity, NumericsVector4 rect, bool toScreen, in NumericsMatrix screenProjection)
    {
        var source = targets[current].Texture;
        var width = source.Width;
        var height = source.Height;
        var next = 1 - current;
        if (toScreen)
        {
            Rlgl.SetMatrixProjection(screenProjection);
            Rlgl.SetMatrixModelView(NumericsMatrix.Identity);
            Rlgl.Viewport(0, 0, width, height);
        }
        else
        {
            Raylib.BeginTextureMode(targets[next]);
        }
        if (material is not null)
        {
            program.Program.Apply(material, null, 0);
        }
        var shader = program.Program.Shader;
        Raylib.SetShaderValue(shader, program.Intensity, intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, program.Time, Time.time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, program.Size, new NumericsVector4(width, height, 1f / width, 1f / height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, program.Rect, rect, ShaderUniformDataType.Vec4);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The quad covers the target in the top-left pixel space of both the screen and a texture target; the texture's
        // rows run bottom up, so its top edge is v = 1.
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        if (!toScreen)
        {
            Raylib.EndTextureMode();
            current = next;
        }
    }

    private void ReleaseTargets()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i].Id != 0)
            {
                Raylib.UnloadRenderTexture(targets[i]);
            }
            targets[i] = default;
        }
    }

    /// <summary>A full-screen program with the locations of the values the renderer sets.</summary>
    private sealed class ScreenProgram(GpuProgram program)
    {
        public GpuProgram Program { get; } = program;

        public int Intensity { get; } = program.Location("_Intensity");

        public int Time { get; } = program.Location("_ScreenTime");

        public int Size { get; } = program.Location("_ScreenSize");

        public int Rect { get; } = program.Location("_ViewRect");
    }
}
