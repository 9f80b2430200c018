/*
 * Turns a culture name into a SystemLanguage by splitting it into subtags and reading the first
 * one as the language. Chinese goes on to the later subtags, because script or region picks the
 * variant. Other languages are decided by their code alone, so "pt-BR" and "pt-PT" both give
 * Portuguese. There is no state, and a blank or unlisted name gives Unknown instead of an
 * exception.
 */
namespace Tovra.Engine;

/// <summary>Maps a culture name such as "zh-Hant-TW" or "pt-BR" to the engine's language list.</summary>
internal static class SystemLanguageDetector
{
    public static SystemLanguage FromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
        {
            return SystemLanguage.Unknown;
        }
        var parts = cultureName.Split('-', '_');
        // Split returns at least one element, so index 0 exists. Invariant casing keeps "ID" from
        // becoming a dotless "ıd" under a Turkish culture.
        var language = parts[0].ToLowerInvariant();
        return language == "zh" ? Chinese(parts) : ByLanguageCode(language);
    }

    private static SystemLanguage Chinese(string[] parts)
    {
        // Starts after the language, and the first subtag that matches decides: "zh-Hans-HK" stops
        // at Hans and is simplified, although HK alone means traditional.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        // Reached by a bare "zh" or by subtags that say nothing about the script.
        return SystemLanguage.Chinese;
    }

    /// <summary>
    /// Expects a lower-case code, because the patterns match exactly.
    /// </summary>
    private static SystemLanguage ByLanguageCode(string code) => code switch
    {
        "af" => SystemLanguage.Afrikaans,
        "ar" => SystemLanguage.Arabic,
        "eu" => SystemLanguage.Basque,
        "be" => SystemLanguage.Belarusian,
        "bg" => SystemLanguage.Bulgarian,
        "ca" => SystemLanguage.Catalan,
        "cs" => SystemLanguage.Czech,
        "da" => SystemLanguage.Danish,
        "nl" => SystemLanguage.Dutch,
        "en" => SystemLanguage.English,
        "et" => SystemLanguage.Estonian,
        "fo" => SystemLanguage.Faroese,
        "fi" => SystemLanguage.Finnish,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "el" => SystemLanguage.Greek,
        "he" or "iw" => SystemLanguage.Hebrew,
        "hu" => SystemLanguage.Hungarian,
        "is" => SystemLanguage.Icelandic,
        "id" or "in" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "lv" => SystemLanguage.Latvian,
        "lt" => SystemLanguage.Lithuanian,
        "no" or "nb" or "nn" => SystemLanguage.Norwegian,
        "pl" => SystemLanguage.Polish,
        "pt" => SystemLanguage.Portuguese,
        "ro" => SystemLanguage.Romanian,
        "ru" => SystemLanguage.Russian,
        "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
        "sk" => SystemLanguage.Slovak,
        "sl" => SystemLanguage.Slovenian,
        "es" => SystemLanguage.Spanish,
        "sv" => SystemLanguage.Swedish,
        "th" => SystemLanguage.Thai,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "vi" => SystemLanguage.Vietnamese,
        "hi" => SystemLanguage.Hindi,
        _ => SystemLanguage.Unknown,
    };
}
