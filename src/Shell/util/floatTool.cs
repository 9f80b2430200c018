using System.Globalization;

/// <summary>Floats to and from text in the fixed culture.</summary>
public static class floatTool
{
    private const NumberStyles FloatWithGroups = NumberStyles.Float | NumberStyles.AllowThousands;

    public static string ToStringEX(float temp) => temp.ToString(ScriptsToolConst.cultureInfo);

    public static string ToStringEX(float temp, string format) => temp.ToString(format, ScriptsToolConst.cultureInfo);

    public static string ToStringEX(double temp, string format) => temp.ToString(format, ScriptsToolConst.cultureInfo);

    /// <summary>A boxed float in the fixed culture; any other object in its own text form.</summary>
    public static string ToStringEX(object temp)
    {
        ArgumentNullException.ThrowIfNull(temp);
        return temp is float f ? ToStringEX(f) : temp.ToString() ?? "";
    }

    /// <summary>Float style with "," groups: blanks, sign, decimal point and exponent are accepted.</summary>
    public static float Parse(string s) => float.Parse(s, FloatWithGroups, ScriptsToolConst.cultureInfo);

    public static float Parse(string s, NumberStyles style) => float.Parse(s, style, ScriptsToolConst.cultureInfo);

    /// <summary>Digits only: a sign, a fraction, blanks or separators make it fail.</summary>
    public static bool TryParse(string? s, out float result) => float.TryParse(s, NumberStyles.None, ScriptsToolConst.cultureInfo, out result);
}
