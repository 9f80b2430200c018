using System.Globalization;
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Persistent key-value store in <see cref="Application.persistentDataPath"/>. Loaded on first use,
/// written atomically by <see cref="Save"/> and when the application quits. A value keeps its type:
/// reading it as another type gives the default. Each save also leaves a last good copy beside the file, so a file
/// damaged whole (truncated, overwritten with junk) costs no more than the changes since that save.
/// </summary>
public static class Preferences
{
    internal const string FileName = "preferences.json";

    /// <summary>Beside the file, the state of the last save that was written whole; it stands in when the file is no document.</summary>
    internal const string LastGoodSuffix = ".last-good";

    /// <summary>The longest text a value may hold; a longer one is refused with a line in the log and not stored.</summary>
    public const int MaxValueLength = 1024 * 1024;

    /// <summary>The largest preferences file read; a larger one is passed over for its last good copy.</summary>
    internal const long MaxFileBytes = 64L * 1024 * 1024;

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

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is { Length: > MaxValueLength })
        {
            // Stored, it would make every later save of every value fail.
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Preferences: the value of '{key}' is {value.Length} characters, more than {MaxValueLength}; it is not stored"));
            return;
        }
        Set(key, value ?? string.Empty);
    }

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
            string text;
            try
            {
                text = Serialize(values);
                AtomicFile.WriteAllText(loadedPath, text);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException or ArgumentException or InvalidOperationException)
            {
                Log.Error($"Preferences could not be saved to {loadedPath}: {e.Message}");
                return;
            }
            // Only after the file itself is in place: a stop between the two writes leaves the new file and the
            // previous last good copy, both sound, and the next start brings the copy up to date.
            WriteLastGood(loadedPath, text);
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
            ClearInterruptedSaves(loadedPath);
            values = Load(loadedPath, out var fromLastGood);
            // Taken from the last good copy, the state is written back at the next save, which replaces the damaged file.
            dirty = fromLastGood;
        }
        return values;
    }

    /// <summary>
    /// Deletes the temporary files of saves that a stop cut short (the file and its last good copy are each written to
    /// a temporary file beside them, then renamed): nothing else removes them.
    /// </summary>
    private static void ClearInterruptedSaves(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }
        try
        {
            foreach (var name in (string[])[Path.GetFileName(path), Path.GetFileName(LastGoodPath(path))])
            {
                foreach (var temporary in Directory.EnumerateFiles(folder, "." + name + ".*.tmp"))
                {
                    File.Delete(temporary);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    private static Dictionary<string, object> Load(string path, out bool fromLastGood)
    {
        fromLastGood = false;
        string fault;
        try
        {
            if (!File.Exists(path))
            {
                return new(StringComparer.Ordinal);
            }
            // Only a regular file of bounded size: a pipe or a device put in its place must not stall or fill the start.
            var text = Hosting.RegularFile.ReadAllText(path, MaxFileBytes);
            var leftOut = new List<string>();
            if (PreferencesFileReader.Read(text, leftOut, out fault) is { } store)
            {
                if (leftOut.Count > 0)
                {
                    KeepAside(path, leftOut);
                }
                else
                {
                    // Read back whole, the file is a good copy: a last good copy that fell behind (a save that stopped
                    // between its two writes, a file from before last good copies were kept) catches up.
                    RefreshLastGood(path, text);
                }
                return store;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FromLastGood(path, $"could not be read ({e.Message})", damaged: false, out fromLastGood);
        }
        return FromLastGood(path, $"is damaged ({fault})", damaged: true, out fromLastGood);
    }

    /// <summary>
    /// The state of the last good copy when the file itself is no document. The damaged file stays where it is, with a
    /// copy aside, until the next save replaces it: should the game stop before then, the next start recovers again.
    /// </summary>
    private static Dictionary<string, object> FromLastGood(string path, string problem, bool damaged, out bool fromLastGood)
    {
        var lastGood = LastGoodPath(path);
        var leftOut = new List<string>();
        Dictionary<string, object>? store = null;
        string lastGoodFault;
        var savedAt = default(DateTime);
        try
        {
            if (File.Exists(lastGood))
            {
                savedAt = File.GetLastWriteTimeUtc(lastGood);
                store = PreferencesFileReader.Read(Hosting.RegularFile.ReadAllText(lastGood, MaxFileBytes), leftOut, out lastGoodFault);
            }
            else
            {
                lastGoodFault = "there is none";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastGoodFault = $"it could not be read: {e.Message}";
        }

        fromLastGood = store is not null;
        if (store is null)
        {
            StartEmpty(path, problem, damaged, lastGood, lastGoodFault);
            return new(StringComparer.Ordinal);
        }
        var kept = damaged ? "; " + CopyAside(path) : "";
        var alsoLeftOut = leftOut.Count > 0 ? $"; entries of the wrong type left out of that copy: {string.Join(", ", leftOut)}" : "";
        Log.Warning($"Preferences file {path} {problem}; used its last good copy {lastGood} from {savedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC instead{kept}{alsoLeftOut}; the next save writes a sound file");
        return store;
    }

    private static string CopyAside(string path)
    {
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside);
            return $"the damaged file is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the damaged file could not be copied aside ({e.Message})";
        }
    }

    // Neither the file nor its last good copy reads: a damaged file must not stop start-up, and must not be overwritten
    // before someone can look at it.
    private static void StartEmpty(string path, string problem, bool damaged, string lastGood, string lastGoodFault)
    {
        var why = $"Preferences file {path} {problem} and its last good copy {lastGood} cannot stand in ({lastGoodFault})";
        if (!damaged)
        {
            Log.Error($"{why}; started empty");
            return;
        }
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            Log.Error($"{why}; moved it to {aside} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{why}; it could not be moved aside ({e.Message}); started empty");
        }
    }

    private static void KeepAside(string path, List<string> leftOut)
    {
        var aside = AsidePath(path);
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

    private static void RefreshLastGood(string path, string text)
    {
        var lastGood = LastGoodPath(path);
        try
        {
            if (File.Exists(lastGood) && File.ReadAllText(lastGood) == text)
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable, it is written afresh below.
        }
        WriteLastGood(path, text);
    }

    /// <summary>Writes <paramref name="text"/>, a document read back or produced whole, as the last good copy.</summary>
    private static void WriteLastGood(string path, string text)
    {
        var lastGood = LastGoodPath(path);
        try
        {
            AtomicFile.WriteAllText(lastGood, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: the last good copy {lastGood} could not be written ({e.Message}); the preferences file itself is sound");
        }
    }

    private static string LastGoodPath(string path) => path + LastGoodSuffix;

    private static string AsidePath(string path) =>
        $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";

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
