namespace Tovra.Render.Gpu;

/// <summary>
/// The programs the renderer knows by shader name: the engine's own, and those of the shader modules the host
/// registered (the game's). Registering a name again replaces its program for renderers made afterwards.
/// </summary>
internal static class ProgramCatalog
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, ProgramDefinition> ByName = Seed();

    public static void Add(IEnumerable<ProgramDefinition> definitions)
    {
        lock (Gate)
        {
            foreach (var definition in definitions)
            {
                ByName[definition.ShaderName] = definition;
            }
        }
    }

    public static ProgramDefinition? Find(string shaderName)
    {
        lock (Gate)
        {
            return ByName.GetValueOrDefault(shaderName);
        }
    }

    /// <summary>Every known program, in the order registered.</summary>
    public static ProgramDefinition[] All()
    {
        lock (Gate)
        {
            return [.. ByName.Values];
        }
    }

    private static Dictionary<string, ProgramDefinition> Seed()
    {
        var byName = new Dictionary<string, ProgramDefinition>(StringComparer.Ordinal);
        foreach (var definition in ShaderSources.Builtins)
        {
            byName[definition.ShaderName] = definition;
        }
        return byName;
    }
}
