/*
 * Compiles the programs of the built-in shaders at start and picks one for each shader that is
 * drawn. The constructor walks the table, building one program per row and a second one for rows
 * with an outline, and records names that fail to compile. For resolves an engine shader by name
 * on first use and from a cache afterwards, falling back to the unlit or the particle program. The
 * library owns the programs and frees them in Dispose.
 */
using Raylib_cs;
using Tovra.Engine;
using EngineShader = Tovra.Engine.Shader;

namespace Tovra.Render.Gpu;

/// <summary>
/// One program per built-in shader name. A material whose shader has no program of its own is drawn with the
/// unlit program, and the missing name is logged once.
/// </summary>
internal sealed class ProgramLibrary : IDisposable
{
    /// <summary>
    /// Each name must be registered with the engine, or construction throws. The rows
    /// "Unlit/Texture" and "Particles/Alpha Blended" must stay, since the fallbacks are taken from
    /// them.
    /// </summary>
    private static readonly (string Name, ProgramKind Kind, BlendMode Blend, bool Outline)[] Builtins =
    [
        ("Unlit/Texture", ProgramKind.Unlit, BlendMode.Alpha, false),
        ("Unlit/Transparent", ProgramKind.Unlit, BlendMode.Alpha, false),
        ("Legacy Shaders/Diffuse", ProgramKind.Lit, BlendMode.Alpha, false),
        ("Standard", ProgramKind.Lit, BlendMode.Alpha, false),
        ("Sprites/Default", ProgramKind.Sprite, BlendMode.Alpha, false),
        ("Particles/Additive", ProgramKind.Particle, BlendMode.Additive, false),
        ("Particles/Alpha Blended", ProgramKind.Particle, BlendMode.Alpha, false),
        ("Toony Colors Pro 2/Desktop", ProgramKind.Toon, BlendMode.Alpha, false),
        ("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", ProgramKind.Toon, BlendMode.Alpha, true),
        ("Hidden/Toony Colors Pro 2/Variants/Desktop Outline", ProgramKind.Toon, BlendMode.Alpha, true),
        ("Effects/Additive Stroke", ProgramKind.AdditiveStroke, BlendMode.Additive, false),
        ("Effects/Road Scroll", ProgramKind.RoadScroll, BlendMode.Alpha, false),
        (LiquidVolumeShader.Name, ProgramKind.Liquid, BlendMode.Alpha, false),
    ];

    private readonly Dictionary<string, GpuProgram> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the outcome of the name lookup, fallback included, so a missing name is warned about
    /// once per shader object.
    /// </summary>
    private readonly Dictionary<EngineShader, GpuProgram> byShader = [];
    private readonly List<GpuProgram> all = [];
    private readonly List<string> failed = [];

    public ProgramLibrary()
    {
        foreach (var (name, kind, blend, outline) in Builtins)
        {
            var declared = EngineShader.Find(name) ?? throw new InvalidOperationException($"The built-in shader '{name}' is not registered.");
            GpuProgram? outlinePass = null;
            if (outline)
            {
                // Built before the main program because Outline can be set only at initialisation.
                // It gets the same declared shader, so the outline's uniforms are filled from the
                // same material properties.
                outlinePass = new GpuProgram(name + " (outline)", ProgramKind.Outline, declared, blend);
                all.Add(outlinePass);
            }
            var program = new GpuProgram(name, kind, declared, blend) { Outline = outlinePass };
            // A null outline pass does not match the pattern, so shaders without one are judged by
            // their main program alone.
            if (!program.Valid || outlinePass is { Valid: false })
            {
                failed.Add(name);
                Log.Error($"The program of shader '{name}' did not compile; its materials are drawn unlit.");
            }
            byName[name] = program;
            // Programs that failed are listed too, because they still own a material array that
            // Dispose has to free.
            all.Add(program);
        }
        Unlit = byName["Unlit/Texture"];
        Particle = byName["Particles/Alpha Blended"];
    }

    public GpuProgram Unlit { get; }

    public GpuProgram Particle { get; }

    public IReadOnlyList<GpuProgram> All => all;

    /// <summary>Shader names whose program did not compile on this GPU.</summary>
    public IReadOnlyList<string> Failed => failed;

    /// <summary>
    /// The caller's vertex layout decides, since batch programs take no normals or model matrix.
    /// With batch true "Standard" yields the particle program; with batch false
    /// "Particles/Additive" yields the unlit one.
    /// </summary>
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
        // Stored before the batch test, so one shader can serve both kinds of drawing without a
        // second lookup by name.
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
