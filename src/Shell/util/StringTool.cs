using System.Globalization;

/// <summary>Text formatting and parsing in the fixed culture, and file name helpers.</summary>
public static class StringTool
{
    public static string ToStringEX(string mstring) => mstring;

    public static string Format(string format, object? arg0) => string.Format(ScriptsToolConst.cultureInfo, format, arg0);

    public static string Format(string format, object? arg0, object? arg1) => string.Format(ScriptsToolConst.cultureInfo, format, arg0, arg1);

    public static string Format(string format, object? arg0, object? arg1, object? arg2) =>
        string.Format(ScriptsToolConst.cultureInfo, format, arg0, arg1, arg2);

    public static string Format(string format, params object?[] args) => string.Format(ScriptsToolConst.cultureInfo, format, args);

    /// <summary>Integer style: surrounding white space and a leading sign are accepted.</summary>
    public static long ParseToLong(string temp) => long.Parse(temp, NumberStyles.Integer, ScriptsToolConst.cultureInfo);

    /// <summary>Digits only: a sign, blanks or separators make it fail.</summary>
    public static bool TryParseToLong(string? temp, out long Value) => long.TryParse(temp, NumberStyles.None, ScriptsToolConst.cultureInfo, out Value);

    /// <summary>Everything before the last "." anywhere in the string; the whole string when there is none.</summary>
    public static string? RemoveExtension(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str;
        }
        var dot = str.LastIndexOf('.');
        return dot < 0 ? str : str[..dot];
    }
}
