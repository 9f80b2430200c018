using System.Text.RegularExpressions;

/// <summary>Digit-string tests.</summary>
public static partial class TovraRegex
{
    /// <summary>True when the whole string is an ASCII digit followed by any decimal digits.</summary>
    public static bool isNumble(string Pstring)
    {
        ArgumentNullException.ThrowIfNull(Pstring);
        return Numble().IsMatch(Pstring);
    }

    public static bool isNumble(char Pstring) => isNumble(Pstring.ToString());

    // \z, not $: $ also matches before a final line feed, and the whole text must be digits.
    [GeneratedRegex(@"^[0-9]\d*\z")]
    private static partial Regex Numble();
}
