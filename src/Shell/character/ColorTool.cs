/*
 * Takes the largest channel of a colour to find its hue, saturation and value, and rebuilds a
 * colour from one of six hue sectors; for channels from 0 to 1 the two directions undo each other
 * up to float rounding, except for alpha. Text is written through Channel and Hex and read back
 * through Parse. The methods keep no state between calls.
 */
using System.Globalization;
using Tovra.Engine;

/// <summary>Conversions between RGB and HSV, and between colours and hexadecimal text ("RRGGBBAA").</summary>
public static class ColorTool
{
    /// <summary>Hue in [0, 1), saturation and value in [0, 1]; alpha is ignored.</summary>
    public static void RGBToHSV(Color rgbColor, ref float h, ref float s, ref float v)
    {
        float dominant, c1, c2, offset;
        // Blue must beat both others and green only red, so a grey falls to the last branch with
        // offset 0. The offsets are sixths of the hue circle: red 0, green 2, blue 4.
        if (rgbColor.b > rgbColor.g && rgbColor.b > rgbColor.r)
        {
            (dominant, c1, c2, offset) = (rgbColor.b, rgbColor.r, rgbColor.g, 4f);
        }
        else if (rgbColor.g > rgbColor.r)
        {
            (dominant, c1, c2, offset) = (rgbColor.g, rgbColor.b, rgbColor.r, 2f);
        }
        else
        {
            (dominant, c1, c2, offset) = (rgbColor.r, rgbColor.g, rgbColor.b, 0f);
        }
        v = dominant;
        // Black has to leave here, because the saturation below divides by the dominant channel.
        if (dominant == 0f)
        {
            s = 0f;
            h = 0f;
            return;
        }
        var d = dominant - MathF.Min(c1, c2);
        if (d != 0f)
        {
            s = d / dominant;
            h = offset + ((c1 - c2) / d);
        }
        else
        {
            s = 0f;
            h = offset + (c1 - c2);
        }
        h /= 6f;
        // Reds that lean to blue come out negative and wrap round: (1, 0, 0.5) gives -0.5 / 6 =
        // -0.083, then 0.917.
        if (h < 0f)
        {
            h += 1f;
        }
    }

    /// <summary>An opaque colour; the grey case is never clamped, the others only without <paramref name="hdr"/>.</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        if (S == 0f)
        {
            return new Color(V, V, V, 1f);
        }
        if (V == 0f)
        {
            return new Color(0f, 0f, 0f, 1f);
        }
        // i is the sector and f the position within it: H 0.5 with S and V at 1 gives i 3, f 0, p
        // 0 and q 1, hence (0, 1, 1).
        var i = (int)MathF.Floor(H * 6f);
        var f = (H * 6f) - i;
        var p = V * (1f - S);
        var q = V * (1f - (S * f));
        var t = V * (1f - (S * (1f - f)));
        // Hue 1 lands in sector 6 and equals hue 0; a hue just below 0 lands in -1 and equals
        // sector 5. Hues further out give black.
        var (r, g, b) = i switch
        {
            0 or 6 => (V, t, p),
            1 => (q, V, p),
            2 => (p, V, t),
            3 => (p, q, V),
            4 => (t, p, V),
            5 or -1 => (V, p, q),
            _ => (0f, 0f, 0f),
        };
        if (!hdr)
        {
            (r, g, b) = (Mathf.Clamp01(r), Mathf.Clamp01(g), Mathf.Clamp01(b));
        }
        return new Color(r, g, b, 1f);
    }

    /// <summary>Eight upper-case hexadecimal digits r, g, b, a; each channel times 255 rounded to even, not clamped.</summary>
    public static string ColorToHex(Color color, bool withSharp) =>
        Hex(withSharp, Channel(color.r), Channel(color.g), Channel(color.b), Channel(color.a));

    public static string ColorToHex(Color32 color, bool withSharp) => Hex(withSharp, color.r, color.g, color.b, color.a);

    /// <summary>Six or eight hexadecimal digits (no "#"); alpha is 255 when only six are given.</summary>
    public static Color32 HexToColor(string hexColor)
    {
        // Text shorter than six digits, or of exactly seven, throws in Substring; anything after
        // the eighth digit is ignored.
        ArgumentNullException.ThrowIfNull(hexColor);
        var r = Parse(hexColor.Substring(0, 2));
        var g = Parse(hexColor.Substring(2, 2));
        var b = Parse(hexColor.Substring(4, 2));
        var a = hexColor.Length >= 7 ? Parse(hexColor.Substring(6, 2)) : (byte)255;
        return new Color32(r, g, b, a);
    }

    /// <summary>
    /// 0.5 becomes 127.5 and rounds to 128, printed as "80".
    /// </summary>
    private static int Channel(float value) => (int)MathF.Round(value * 255f, MidpointRounding.ToEven);

    private static string Hex(bool withSharp, int r, int g, int b, int a) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:X2}{2:X2}{3:X2}{4:X2}", withSharp ? "#" : "", r, g, b, a);

    private static byte Parse(string pair) => byte.Parse(pair, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
