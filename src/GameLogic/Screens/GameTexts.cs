using System.Text.Json;
using Tovra.Engine;
using Tovra.Shell.Arabic;

/// <summary>
/// The game's player-visible texts in its twelve languages, from the package (<c>Assets/Runner/texts.json</c>: language
/// name to key to text). A text missing in a language falls back to English, then to the key; Arabic comes shaped.
/// </summary>
public static class GameTexts
{
    /// <summary>The languages the game speaks, as stored member names of the system-language list, in menu order.</summary>
    public static readonly IReadOnlyList<SystemLanguage> Languages =
    [
        SystemLanguage.English, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional, SystemLanguage.Korean,
        SystemLanguage.Japanese, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Portuguese,
        SystemLanguage.Spanish, SystemLanguage.Arabic, SystemLanguage.Russian, SystemLanguage.Vietnamese,
    ];

    private static Dictionary<string, Dictionary<string, string>> table = [];

    /// <summary>Reads the text document; a document that does not parse leaves the keys as texts and says why.</summary>
    public static string? Load(string? json)
    {
        table = [];
        if (string.IsNullOrWhiteSpace(json))
        {
            return "the text document is missing or empty";
        }
        try
        {
            table = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json) ?? [];
            return table.ContainsKey("English") ? null : "the text document has no English texts";
        }
        catch (JsonException e)
        {
            return "the text document is not valid JSON: " + e.Message.Split('.')[0];
        }
    }

    /// <summary>The column the player's language reads from.</summary>
    public static SystemLanguage Current => Column(GameLanguageIP.systemLanguage);

    /// <summary>True when the player's language reads from right to left: screens mirror their layout.</summary>
    public static bool IsRightToLeft => Current == SystemLanguage.Arabic;

    /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
    public static string Get(string key) => In(Current, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, shaped for display.</summary>
    public static string In(SystemLanguage language, string key) => Shaped(language, Raw(language, key));

    /// <summary>
    /// The text of <paramref name="key"/> in the player's language with <paramref name="numbers"/> put in its {0}, {1}...
    /// before it is shaped (shaping turns a right-to-left text around, its placeholders too).
    /// </summary>
    public static string Format(string key, params ReadOnlySpan<long> numbers)
    {
        var text = Raw(Current, key);
        for (var i = 0; i < numbers.Length; i++)
        {
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        return Shaped(Current, text);
    }

    private static string Raw(SystemLanguage language, string key)
    {
        var column = Column(language);
        return (table.TryGetValue(Enum.GetName(column) ?? "English", out var texts) && texts.TryGetValue(key, out var found)) ? found
            : (table.TryGetValue("English", out var english) && english.TryGetValue(key, out var fallback)) ? fallback
            : key;
    }

    private static string Shaped(SystemLanguage language, string text) => Column(language) == SystemLanguage.Arabic ? ArabicShaper.Shape(text) : text;

    private static SystemLanguage Column(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => SystemLanguage.ChineseSimplified,
        _ when Languages.Contains(language) => language,
        _ => SystemLanguage.English,
    };
}
