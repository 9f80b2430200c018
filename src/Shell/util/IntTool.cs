using System.Globalization;

/// <summary>32-bit integers to and from text in the fixed culture.</summary>
public static class IntTool
{
    public static string ToStringEX(int temp) => temp.ToString(ScriptsToolConst.cultureInfo);

    public static string ToStringEX(int temp, string format) => temp.ToString(format, ScriptsToolConst.cultureInfo);

    /// <summary>Integer style: surrounding white space and a leading sign are accepted.</summary>
    public static int Parse(string s) => int.Parse(s, NumberStyles.Integer, ScriptsToolConst.cultureInfo);

    public static int Parse(string s, NumberStyles style) => int.Parse(s, style, ScriptsToolConst.cultureInfo);

    /// <summary>Digits only: a sign, blanks or separators make it fail.</summary>
    public static bool TryParse(string? s, out int result) => int.TryParse(s, NumberStyles.None, ScriptsToolConst.cultureInfo, out result);

    public static bool TryParse(string? s, NumberStyles style, out int result) => int.TryParse(s, style, ScriptsToolConst.cultureInfo, out result);
}
