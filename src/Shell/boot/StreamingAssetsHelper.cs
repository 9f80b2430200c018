using Tovra.Engine;
using Tovra.Engine.Hosting;

/// <summary>Answers which package files are built into the application, from the built-in list loaded on first query.</summary>
public static class StreamingAssetsHelper
{
    private static bool _isInit;
    private static Dictionary<string, PackageQuery> _packages = new(StringComparer.Ordinal);

    static StreamingAssetsHelper() => EngineState.OnReset(ResetState);

    /// <summary>
    /// True when the list holds <paramref name="fileName"/> for <paramref name="packageName"/>; with
    /// <see cref="GameQueryServices.CompareFileCRC"/> its CRC must also equal <paramref name="fileCRC32"/>.
    /// </summary>
    public static bool FileExists(string packageName, string fileName, string fileCRC32)
    {
        if (!_isInit)
        {
            Init();
        }
        if (!_packages.TryGetValue(packageName, out var query) || !query.Elements.TryGetValue(fileName, out var element))
        {
            return false;
        }
        return !GameQueryServices.CompareFileCRC || string.Equals(element.FileCRC32, fileCRC32, StringComparison.Ordinal);
    }

    /// <summary>Loads the built-in list once; without one every query is false.</summary>
    public static void Init()
    {
        if (_isInit)
        {
            return;
        }
        _isInit = true;
        var manifest = BuildinFileManifest.Load();
        if (manifest is null)
        {
            return;
        }
        foreach (var element in manifest.BuildinFiles)
        {
            if (element is null)
            {
                continue;
            }
            if (!_packages.TryGetValue(element.PackageName, out var query))
            {
                _packages[element.PackageName] = query = new PackageQuery();
            }
            query.Elements[element.FileName] = element;
        }
    }

    internal static void ResetState()
    {
        _isInit = false;
        _packages = new Dictionary<string, PackageQuery>(StringComparer.Ordinal);
    }

    /// <summary>The built-in files of one package, by file name.</summary>
    public sealed class PackageQuery
    {
        public Dictionary<string, BuildinFileManifest.Element> Elements { get; } = new(StringComparer.Ordinal);
    }
}
