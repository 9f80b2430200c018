namespace Tovra.Engine;

/// <summary>Reads a prefab document into an inert template hierarchy that instantiation copies.</summary>
internal static class PrefabLoader
{
    public static SceneObject Load(string file) => FromJson(File.ReadAllText(file), file);

    /// <summary>The template root of a prefab document with exactly one root object.</summary>
    public static SceneObject FromJson(string json, string sourceName) => FromJson(json, sourceName, static (path, type) => Resources.Load(path, type));

    /// <summary>The template root of a prefab document whose <c>$asset</c> references <paramref name="assets"/> resolves.</summary>
    public static SceneObject FromJson(string json, string sourceName, Func<string, Type, EngineObject?> assets)
    {
        var result = SceneDocument.Build(json, sourceName, assets);
        if (result.Roots.Count != 1)
        {
            foreach (var root in result.Roots)
            {
                root.MarkTreeDestroyedSilently();
            }
            throw new SceneDocumentException(sourceName, "$", $"a prefab has exactly one root object, this one has {result.Roots.Count}");
        }
        return result.Roots[0];
    }
}
