/*
 * Stores four float channels and offers arithmetic, blending, and conversion to HSV, to linear or
 * gamma space and to Vector4. The constructors and operators do not clamp, so channels above 1
 * survive for HDR use. RGBToHSV and HSVToRGB mirror each other through a hue circle of six
 * sectors, and alpha takes no part in them. Equality comes in two strengths: the operators go
 * through Vector4, while Equals compares exactly and matches the hash code.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>An RGBA colour with float components, nominally in [0, 1].</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        a = 1f;
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Index order is r, g, b, a, the same as in the Vector4 conversions.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException("Invalid Color index."),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException("Invalid Color index.");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 601 luma weights).</summary>
    public readonly float grayscale => (0.299f * r) + (0.587f * g) + (0.114f * b);

    /// <summary>
    /// Alpha is left out. A result above 1 marks a colour brighter than the nominal range.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    /// <summary>
    /// Alpha is copied unchanged, since the gamma curve applies to the colour channels alone.
    /// </summary>
    public readonly Color linear => new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);

    public readonly Color gamma => new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    /// <summary>
    /// Clamping t stops at the end colours: going from 0 to 1 with t = 1.5 gives 1 here and 1.5 in
    /// LerpUnclamped. Alpha is blended as well.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t)
    {
        return new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
    }

    /// <summary>Hue, saturation and value, each in [0, 1].</summary>
    public static void RGBToHSV(Color rgbColor, out float H, out float S, out float V)
    {
        var max = MathF.Max(rgbColor.r, MathF.Max(rgbColor.g, rgbColor.b));
        var min = MathF.Min(rgbColor.r, MathF.Min(rgbColor.g, rgbColor.b));
        var delta = max - min;
        // The value is not clamped, so a channel above 1 gives a V above 1.
        V = max;
        // Black would divide zero by zero, so its saturation is set to 0.
        S = max > 0f ? delta / max : 0f;
        // Greys have no hue. Zero is reported, and the divisions by delta below are avoided.
        if (delta <= 0f)
        {
            H = 0f;
            return;
        }
        float h;
        // Hue is counted in sixths of the circle, with red at 0, green at 2 and blue at 4. The
        // other two channels shift it by at most 1 either way: (0, 1, 0.5) gives 2 + 0.5 = 2.5,
        // which becomes about 0.417.
        if (max == rgbColor.r)
        {
            h = (rgbColor.g - rgbColor.b) / delta;
        }
        else if (max == rgbColor.g)
        {
            h = 2f + ((rgbColor.b - rgbColor.r) / delta);
        }
        else
        {
            h = 4f + ((rgbColor.r - rgbColor.g) / delta);
        }
        h /= 6f;
        // Reds with more blue than green come out negative: (1, 0, 0.5) gives -0.5 / 6, about
        // -0.083, which wraps to about 0.917.
        if (h < 0f)
        {
            h += 1f;
        }
        H = h;
    }

    /// <summary>
    /// Uses the HDR form, so a V of 2 can give channels up to 2.
    /// </summary>
    public static Color HSVToRGB(float H, float S, float V) => HSVToRGB(H, S, V, true);

    /// <summary>Converts HSV to an opaque colour; without <paramref name="hdr"/> the result is clamped to [0, 1].</summary>
    public static Color HSVToRGB(float H, float S, float V, bool hdr)
    {
        // With no saturation this grey is the result and the hue is ignored.
        var result = new Color(V, V, V, 1f);
        if (S > 0f)
        {
            // Hue wraps, so 1.25 means the same as 0.25 and 1 is red again.
            var h = Mathf.Repeat(H, 1f) * 6f;
            var sector = (int)MathF.Floor(h);
            var f = h - sector;
            // Here p is the lowest channel, q falls from V to p across the sector and t rises from
            // p to V, so neighbouring sectors join without a jump. With S and V at 1 and h at 2.5,
            // sector 2 gives (0, 1, 0.5).
            var p = V * (1f - S);
            var q = V * (1f - (S * f));
            var t = V * (1f - (S * (1f - f)));
            // The remainder folds a sector of 6, should rounding produce one, back onto red.
            result = (sector % 6) switch
            {
                0 => new Color(V, t, p),
                1 => new Color(q, V, p),
                2 => new Color(p, V, t),
                3 => new Color(p, q, V),
                4 => new Color(t, p, V),
                _ => new Color(V, p, q),
            };
        }
        if (!hdr)
        {
            result.r = Mathf.Clamp01(result.r);
            result.g = Mathf.Clamp01(result.g);
            result.b = Mathf.Clamp01(result.b);
        }
        return result;
    }

    /// <summary>
    /// Alpha is computed like the other channels in all these operators: white plus white has alpha
    /// 2, and scaling by 0.5 also halves the opacity.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    /// <summary>
    /// Multiplies channel by channel, as for a tint, so white leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float d) => new(a.r * d, a.g * d, a.b * d, a.a * d);
    public static Color operator *(float d, Color a) => new(a.r * d, a.g * d, a.b * d, a.a * d);
    public static Color operator /(Color a, float d) => new(a.r / d, a.g / d, a.b / d, a.a / d);

    /// <summary>Approximate: true when the squared distance of the four components is below 1e-10.</summary>
    public static bool operator ==(Color lhs, Color rhs) => (Vector4)lhs == (Vector4)rhs;
    public static bool operator !=(Color lhs, Color rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Exact component equality (consistent with <see cref="GetHashCode"/>); == is the approximate test.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    /// <summary>
    /// Two colours that pass == but differ slightly are therefore separate keys in a dictionary.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F3";
        // The invariant culture keeps a point as the decimal sign on every machine, so red prints
        // as RGBA(1.000, 0.000, 0.000, 1.000).
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"RGBA({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}
