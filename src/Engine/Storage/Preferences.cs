using System.Globalization;
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Persistent key-value store in <see cref="Application.persistentDataPath"/>. Loaded on first use,
/// written atomically by <see cref="Save"/> and when the application quits. A value keeps its type:
/// reading it as another type gives the default.
/// </summary>
public static class Preferences
{
    internal const string FileName = "preferences.json";

    private static readonly Lock Gate = new();
    private static Dictionary<string, object>? values;
    private static string? loadedPath;
    private static bool dirty;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out string value) ? value : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out int value) ? value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out float value) ? value : defaultValue;

    public static void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Loaded().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            dirty |= Loaded().Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var store = Loaded();
            dirty |= store.Count > 0;
            store.Clear();
        }
    }

    /// <summary>Writes pending changes to disk. A failed write is logged and kept pending for the next save.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (values is null || !dirty || loadedPath is null)
            {
                return;
            }
            try
            {
                AtomicFile.WriteAllText(loadedPath, Serialize(values));
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to {loadedPath}: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the in-memory store without saving; the next access reads the file again.</summary>
    internal static void ResetState()
    {
        lock (Gate)
        {
            values = null;
            loadedPath = null;
            dirty = false;
        }
    }

    internal static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    private static bool TryGet<T>(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Loaded().TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default!;
        return false;
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var store = Loaded();
            if (!store.TryGetValue(key, out var old) || !old.Equals(value))
            {
                store[key] = value;
                dirty = true;
            }
        }
    }

    private static Dictionary<string, object> Loaded()
    {
        if (values is null)
        {
            loadedPath = FilePath;
            values = Load(loadedPath);
            dirty = false;
        }
        return values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var store = new Dictionary<string, object>(StringComparer.Ordinal);
        string json;
        try
        {
            if (!File.Exists(path))
            {
                return store;
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} could not be read, starting empty: {e.Message}");
            return store;
        }

        JsonDocument document;
        try
        {
            // A file edited by hand often keeps a note or a trailing comma; neither makes its values unreadable.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message);
            return store;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "no preferences object");
                return store;
            }
            // An entry edited by hand into the wrong type is left out on its own; the rest of the file still counts.
            var leftOut = new List<string>();
            foreach (var section in document.RootElement.EnumerateObject())
            {
                if (section.Name is not ("strings" or "ints" or "floats"))
                {
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    leftOut.Add(section.Name);
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (ReadEntry(section.Name, entry.Value) is { } value)
                    {
                        store[entry.Name] = value;
                    }
                    else
                    {
                        leftOut.Add(section.Name + "." + entry.Name);
                    }
                }
            }
            if (leftOut.Count > 0)
            {
                KeepAside(path, leftOut);
            }
        }
        return store;
    }

    private static object? ReadEntry(string section, JsonElement value) => section switch
    {
        "strings" => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => string.Empty,
            _ => null,
        },
        "ints" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole) ? whole : null,
        _ => value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetSingle(out var number) => number,
            JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named) => named,
            _ => null,
        },
    };

    private static void KeepAside(string path, List<string> leftOut)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        var names = string.Join(", ", leftOut);
        try
        {
            File.Copy(path, aside);
            Log.Warning($"Preferences file {path} holds entries of the wrong type, left out: {names}; the file as it was is kept in {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} holds entries of the wrong type, left out: {names} (the file could not be copied aside: {e.Message})");
        }
    }

    // A damaged file must not stop start-up, and must not be overwritten before someone can look at it.
    private static void SetAside(string path, string reason)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside);
            Log.Error($"Preferences file {path} is damaged ({reason}); moved it to {aside} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); started empty");
        }
    }

    private static string Serialize(Dictionary<string, object> store)
    {
        var document = new PreferencesDocument();
        foreach (var (key, value) in store)
        {
            switch (value)
            {
                case string s:
                    document.strings[key] = s;
                    break;
                case int i:
                    document.ints[key] = i;
                    break;
                case float f:
                    document.floats[key] = f;
                    break;
            }
        }
        return JsonSerializer.Serialize(document, PreferencesJsonContext.Default.PreferencesDocument);
    }
}
