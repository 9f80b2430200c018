using System.Collections.Frozen;
using System.Globalization;
using Tovra.Engine;

/// <summary>The player's language: the device language until the player picks another, kept in the preferences.</summary>
public static partial class GameLanguageIP
{
    internal const string LanguagePreferenceKey = "K_P_YY";

    private static readonly FrozenDictionary<string, SystemLanguage> LanguageNames =
        Enum.GetValues<SystemLanguage>().ToFrozenDictionary(language => language.ToString(), StringComparer.Ordinal);

    /// <summary>The player's language, asked anew on every read.</summary>
    public static SystemLanguage systemLanguage => GetPlayerLanguage();

    /// <summary>The member name of <see cref="systemLanguage"/> ("Chinese" for simplified Chinese).</summary>
    public static string sysLanguage => systemLanguage.ToString();

    public static bool isAR => systemLanguage == SystemLanguage.Arabic;

    public static bool isRU => systemLanguage == SystemLanguage.Russian;

    public static bool isEN => systemLanguage == SystemLanguage.English;

    public static bool isCN => systemLanguage == SystemLanguage.Chinese;

    /// <summary>
    /// The stored choice, or the device language when none is stored (which the first start then stores).
    /// A stored text that names no language falls back to the device language and is left as it is.
    /// Simplified Chinese reports as Chinese.
    /// </summary>
    public static SystemLanguage GetPlayerLanguage()
    {
        var device = Application.systemLanguage;
        SystemLanguage language;
        if (Preferences.HasKey(LanguagePreferenceKey))
        {
            language = TryParseLanguage(Preferences.GetString(LanguagePreferenceKey), out var stored) ? stored : device;
        }
        else
        {
            SetPlayerLanguage(device.ToString());
            language = device;
        }
        return language == SystemLanguage.ChineseSimplified ? SystemLanguage.Chinese : language;
    }

    /// <summary>Stores a language member name (or number) and writes the preferences at once.</summary>
    public static void SetPlayerLanguage(string NameOrKey)
    {
        Preferences.SetString(LanguagePreferenceKey, NameOrKey);
        Preferences.Save();
    }

    // Exact member names only (no case folding, no "A, B" flag lists), or a decimal number.
    private static bool TryParseLanguage(string text, out SystemLanguage language)
    {
        if (LanguageNames.TryGetValue(text, out language))
        {
            return true;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            language = (SystemLanguage)number;
            return true;
        }
        return false;
    }
}
