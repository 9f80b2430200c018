using Raylib_cs;
using Tovra.Engine;
using EngineShader = Tovra.Engine.Shader;

namespace Tovra.Render.Gpu;

/// <summary>
/// One program per shader name the <see cref="ProgramCatalog"/> knows. A material whose shader has no program of its own is drawn with the
/// unlit program, and the missing name is logged once.
/// </summary>
internal sealed class ProgramLibrary : IDisposable
{
    private readonly Dictionary<string, GpuProgram> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<EngineShader, GpuProgram> byShader = [];
    private readonly List<GpuProgram> all = [];
    private readonly List<string> failed;
    private GpuProgram? unlit;
    private GpuProgram? particle;

    private readonly Action<GpuProgram> compiled;

    /// <summary>
    /// Programs are compiled when a material first needs one, so opening the window compiles none. Names whose
    /// program fails are added to <paramref name="failedNames"/>; <paramref name="onCompiled"/> gives a new program the
    /// per-camera values of the camera drawing.
    /// </summary>
    public ProgramLibrary(List<string> failedNames, Action<GpuProgram> onCompiled)
    {
        failed = failedNames;
        compiled = onCompiled;
    }

    public GpuProgram Unlit => unlit ??= Compile(ShaderSources.Unlit)!;

    public GpuProgram Particle => particle ??= Compile(ShaderSources.ParticleAlphaBlended)!;

    /// <summary>The programs compiled so far.</summary>
    public IReadOnlyList<GpuProgram> All => all;

    /// <summary>Shader names whose program did not compile on this GPU.</summary>
    public IReadOnlyList<string> Failed => failed;

    public GpuProgram For(EngineShader shader, bool batch)
    {
        if (byShader.TryGetValue(shader, out var known))
        {
            return known.IsBatch == batch ? known : batch ? Particle : Unlit;
        }
        var program = byName.TryGetValue(shader.name, out var made) ? made : ProgramCatalog.Find(shader.name) is { } definition ? Compile(definition) : null;
        if (program is null || !program.Valid)
        {
            Log.Warning($"Shader '{shader.name}' has no program; its materials are drawn with 'Unlit/Texture'.");
            program = Unlit;
        }
        byShader[shader] = program;
        return program.IsBatch == batch ? program : batch ? Particle : Unlit;
    }

    public void Dispose()
    {
        foreach (var program in all)
        {
            program.Dispose();
        }
        all.Clear();
    }

    private GpuProgram? Compile(ProgramDefinition definition)
    {
        var name = definition.ShaderName;
        if (byName.TryGetValue(name, out var known))
        {
            return known;
        }
        var declared = EngineShader.Find(name);
        if (declared is null)
        {
            return null;
        }
        GpuProgram? outlinePass = null;
        if (definition.Outline is { } outline)
        {
            outlinePass = new GpuProgram(outline, declared);
            all.Add(outlinePass);
        }
        var program = new GpuProgram(definition, declared) { Outline = outlinePass };
        if (!program.Valid || outlinePass is { Valid: false })
        {
            failed.Add(name);
            Log.Error($"The program of shader '{name}' did not compile; its materials are drawn unlit.");
        }
        byName[name] = program;
        all.Add(program);
        compiled(program);
        if (outlinePass is not null)
        {
            compiled(outlinePass);
        }
        return program;
    }
}
