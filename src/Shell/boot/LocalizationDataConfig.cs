using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell.Arabic;

/// <summary>
/// The boot texts, shown before any game resource is loaded, answered in the player's language.
/// The component created last is the shared table, and stays shared after its object is destroyed (game
/// logic unloads the boot scene and still asks for boot texts) until a newer table replaces it.
/// </summary>
public sealed class LocalizationDataConfig : Script
{
    internal const string ResourcePath = "Loading/LocalizationData";

    public static LocalizationDataConfig? Shared;

    static LocalizationDataConfig() => EngineState.OnReset(static () => Shared = null);

    public Dictionary<string, LocalizationData> LocalizationDatas = new(StringComparer.Ordinal);

    /// <summary>Replaces the table with the rows of the built-in boot text file.</summary>
    public void InitLocalizationData()
    {
        LocalizationDatas = new Dictionary<string, LocalizationData>(StringComparer.Ordinal);
        var file = Resources.Load<TextAsset>(ResourcePath);
        if (file is null)
        {
            Log.Error("LocalizationData file missing: " + ResourcePath);
            return;
        }
        LocalizationDataReader.Read(file.text, LocalizationDatas);
    }

    /// <summary>The text of <paramref name="key"/> in the player's language, or the key itself when it has no row.</summary>
    public string GetLanguage(string key)
    {
        if (!LocalizationDatas.TryGetValue(key, out var data))
        {
            return key;
        }
        return GameLanguageIP.sysLanguage switch
        {
            "English" => data.English,
            "ChineseTraditional" => data.ChineseTraditional,
            "Korean" => data.Korean,
            "Japanese" => data.Japanese,
            "German" => data.German,
            "French" => data.French,
            "Portuguese" => data.Portuguese,
            "Spanish" => data.Spanish,
            "Arabic" => ArabicShaper.Shape(data.Arabic),
            "Russian" => data.Russian,
            "Vietnamese" => data.Vietnamese,
            _ => data.ChineseSimplified,
        };
    }

    /// <summary>The boot text of <paramref name="key"/> from the shared table; the key itself before a table exists.</summary>
    internal static string Text(string key) => Shared is { } shared ? shared.GetLanguage(key) : key;

    protected override void Awake() => Shared = this;
}
