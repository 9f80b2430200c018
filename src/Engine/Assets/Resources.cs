using System.Collections.Concurrent;

namespace Tovra.Engine;

/// <summary>
/// Built-in resources from the application's resource folder, by path without extension
/// ("Loading/LocalizationData"). Other layers register loaders for their asset types.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, (string[] Extensions, Func<string, string, EngineObject?> Load)> Loaders = new();
    private static readonly Dictionary<(string Path, Type Type), EngineObject> Cache = [];
    private static readonly Lock Gate = new();
    private static string? rootPath;

    static Resources()
    {
        RegisterDefaultLoaders();
    }

    /// <summary>The resource folder; by default "Resources" beside the application.</summary>
    public static string RootPath
    {
        get => rootPath ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        internal set
        {
            rootPath = value;
            ClearCache();
        }
    }

    /// <summary>Registers how files with the given extensions (".png", ".mat.json") become assets of type <paramref name="type"/>.</summary>
    public static void RegisterLoader(Type type, string[] extensions, Func<string, string, EngineObject?> load) =>
        Loaders[type] = (extensions, load);

    public static T? Load<T>(string path)
        where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>The asset at <paramref name="path"/> of <paramref name="type"/> (or a subtype loader), or null when there is none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (Gate)
        {
            if (Cache.TryGetValue((path, type), out var cached) && cached)
            {
                return cached;
            }
        }
        foreach (var (assetType, loader) in Loaders)
        {
            if (!type.IsAssignableFrom(assetType))
            {
                continue;
            }
            var file = ResolveFile(path, loader.Extensions);
            if (file is null)
            {
                continue;
            }
            var asset = loader.Load(file, path);
            if (asset is not null)
            {
                lock (Gate)
                {
                    Cache[(path, type)] = asset;
                }
                return asset;
            }
        }
        return null;
    }

    /// <summary>The text asset at the path (the most common kind).</summary>
    public static EngineObject? Load(string path) => Load<EngineObject>(path);

    /// <summary>The file for a resource path with one of the extensions, or null. Paths never leave the resource folder.</summary>
    public static string? ResolveFile(string path, params string[] extensions)
    {
        if (!IsSafeRelativePath(path))
        {
            return null;
        }
        var root = Path.GetFullPath(RootPath);
        var basePath = Path.GetFullPath(Path.Combine(root, path));
        if (!basePath.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static void UnloadUnusedAssets() => ClearCache();

    internal static void ResetState()
    {
        rootPath = null;
        ClearCache();
    }

    private static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
        }
    }

    private static bool IsSafeRelativePath(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\', StringComparison.Ordinal) || path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var part in path.Split('/'))
        {
            if (part is ".." or ".")
            {
                return false;
            }
        }
        return true;
    }

    private static void RegisterDefaultLoaders()
    {
        RegisterLoader(typeof(TextAsset), [".txt", ".bytes", ".json", ".csv", ".xml", ".tsv", ""],
            static (file, path) => new TextAsset(File.ReadAllBytes(file), Path.GetFileName(path)));
        RegisterLoader(typeof(SceneObject), [".prefab.json"], static (file, path) => PrefabLoader.Load(file));
        RenderAssetLoaders.Register();
    }
}
