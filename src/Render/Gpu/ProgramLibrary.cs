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
    private readonly List<string> failed = [];

    public ProgramLibrary()
    {
        foreach (var definition in ProgramCatalog.All())
        {
            var name = definition.ShaderName;
            var declared = EngineShader.Find(name) ?? throw new InvalidOperationException($"The shader '{name}' has a program but is not registered.");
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
        }
        Unlit = byName[ShaderSources.Unlit.ShaderName];
        Particle = byName[ShaderSources.ParticleAlphaBlended.ShaderName];
    }

    public GpuProgram Unlit { get; }

    public GpuProgram Particle { get; }

    public IReadOnlyList<GpuProgram> All => all;

    /// <summary>Shader names whose program did not compile on this GPU.</summary>
    public IReadOnlyList<string> Failed => failed;

    public GpuProgram For(EngineShader shader, bool batch)
    {
        if (byShader.TryGetValue(shader, out var known))
        {
            return known.IsBatch == batch ? known : batch ? Particle : Unlit;
        }
        if (!byName.TryGetValue(shader.name, out var program) || !program.Valid)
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
}
