using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>The rule for a language named on the command line, which the parser and the boot both apply.</summary>
internal static class LanguageNames
{
    /// <summary>The language of that name in the engine's list, in its exact letter case (numbers are not names); null for any other text.</summary>
    public static SystemLanguage? Parse(string name) =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<SystemLanguage>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) ? parsed : null;
}
