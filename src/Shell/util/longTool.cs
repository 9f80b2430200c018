using System.Globalization;

/// <summary>64-bit integers to and from text in the fixed culture.</summary>
public static class longTool
{
    public static string ToStringEX(long temp) => temp.ToString(ScriptsToolConst.cultureInfo);

    public static string ToStringEX(long temp, string format) => temp.ToString(format, ScriptsToolConst.cultureInfo);

    /// <summary>Integer style: surrounding white space and a leading sign are accepted.</summary>
    public static long Parse(string s) => long.Parse(s, NumberStyles.Integer, ScriptsToolConst.cultureInfo);
}
