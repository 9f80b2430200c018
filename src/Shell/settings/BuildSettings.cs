using System.Text.Json;

namespace Tovra.Shell;

/// <summary>
/// The build's settings: hosts, keys, secrets and store ids, read once at start-up from one JSON file
/// of string values (nested objects flatten to dotted keys). A second file, or environment variables
/// named TOVRA__SECTION__KEY, may overlay real secrets kept outside the repository. Values are never logged.
/// </summary>
public static class BuildSettings
{
    public const string EnvironmentPrefix = "TOVRA__";

    private static readonly Lock Gate = new();
    private static Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Where the current values came from, for diagnostics (file names only, never values).</summary>
    public static IReadOnlyList<string> Sources { get; private set; } = [];

    /// <summary>Replaces the settings with the file's values, then the overlay file's and the environment's.</summary>
    public static void Load(string path, string? overlayPath = null, IDictionary<string, string?>? environment = null)
    {
        var loaded = new Dictionary<string, string>(StringComparer.Ordinal);
        var sources = new List<string>();
        ReadFile(path, loaded);
        sources.Add(path);
        if (!string.IsNullOrEmpty(overlayPath))
        {
            ReadFile(overlayPath, loaded);
            sources.Add(overlayPath);
        }
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is not null && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
                {
                    // Variable names are usually capitals: they name the setting of the same name in any case.
                    var key = name[EnvironmentPrefix.Length..].Replace("__", ".", StringComparison.Ordinal);
                    loaded[loaded.Keys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) ?? key] = value;
                    sources.Add("environment:" + name);
                }
            }
        }
        lock (Gate)
        {
            values = loaded;
            Sources = sources;
        }
    }

    /// <summary>Replaces the settings with the given values (hosts that build them in memory, and tests).</summary>
    public static void SetAll(IEnumerable<KeyValuePair<string, string>> settings)
    {
        lock (Gate)
        {
            values = new Dictionary<string, string>(settings, StringComparer.Ordinal);
            Sources = ["memory"];
        }
    }

    public static void Set(string key, string value)
    {
        lock (Gate)
        {
            values = new Dictionary<string, string>(values, StringComparer.Ordinal) { [key] = value };
        }
    }

    public static bool TryGet(string key, out string value)
    {
        lock (Gate)
        {
            return values.TryGetValue(key, out value!);
        }
    }

    public static string Get(string key, string fallback = "") => TryGet(key, out var value) ? value : fallback;

    /// <summary>The value of a setting the build cannot work without; its absence is a configuration error.</summary>
    public static string GetRequired(string key) =>
        TryGet(key, out var value) ? value : throw new BuildSettingsException($"The build setting '{key}' is missing.");

    public static void Clear()
    {
        lock (Gate)
        {
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            Sources = [];
        }
    }

    /// <summary>The largest settings file read.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    private static void ReadFile(string path, Dictionary<string, string> into)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(Tovra.Engine.Hosting.RegularFile.ReadAllBytes(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new BuildSettingsException($"The build settings file '{path}' cannot be read: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new BuildSettingsException($"The build settings file '{path}' must hold one JSON object.");
            }
            Flatten(document.RootElement, "", into, path);
        }
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into, string path)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(property.Value, key, into, path);
                    break;
                case JsonValueKind.String:
                    into[key] = property.Value.GetString()!;
                    break;
                case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                    into[key] = property.Value.GetRawText();
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    throw new BuildSettingsException($"The build setting '{key}' in '{path}' must be a string, number or boolean.");
            }
        }
    }
}
