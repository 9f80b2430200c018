using Tovra.Engine;

/// <summary>
/// The world the runs go through: the theme read from the package and its scenery models loaded from the World
/// bundle, by name. A model the bundle lacks is a stand-in box of the size the theme gives it.
/// </summary>
public static class GameWorld
{
    private static readonly Dictionary<string, SceneObject> models = new(StringComparer.Ordinal);

    public static WorldTheme Theme { get; private set; } = WorldTheme.Default;

    /// <summary>The loaded templates by model name (file name without extension).</summary>
    public static IReadOnlyDictionary<string, SceneObject> Models => models;

    /// <summary>Plays <paramref name="theme"/> with the templates given (null keeps only stand-ins).</summary>
    public static void Use(WorldTheme theme, IReadOnlyDictionary<string, SceneObject>? templates)
    {
        ArgumentNullException.ThrowIfNull(theme);
        Theme = theme;
        models.Clear();
        if (templates is null)
        {
            return;
        }
        foreach (var (name, template) in templates)
        {
            models[name] = template;
        }
    }

    /// <summary>The template of a model, or null where the bundle has none (or it is gone).</summary>
    public static SceneObject? Template(string name) => models.TryGetValue(name, out var template) && template ? template : null;
}
