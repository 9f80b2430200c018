/*
 * Checks ColorTool's conversions between RGB, HSV and hex text against tables of fixed values.
 * Float results go through ToleranceComparer, because sixths have no exact binary form, while hex
 * results must match exactly.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Character;

public class ColorToolTests
{
    /// <summary>
    /// Hue counts in sixths of the circle. For (0.5, 1, 0.5) green leads, which gives 2/6, and the
    /// spread of 0.5 over the maximum of 1 gives the saturation 0.5. Greys have no leading channel
    /// and get hue 0 and saturation 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 4f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 2f / 6f, 0.5f, 1f)]
    public void RGBToHSV_picks_the_dominant_channel(float r, float g, float b, float h, float s, float v)
    {
        // Starting at -1, which no row expects, makes a result that was left unwritten fail even
        // where 0 is expected.
        float hh = -1f, ss = -1f, vv = -1f;
        ColorTool.RGBToHSV(new Color(r, g, b, 0.3f), ref hh, ref ss, ref vv);
        Assert.Equal((h, s, v), (hh, ss, vv), new ToleranceComparer());
    }

    /// <summary>
    /// Hue 0.5 with value 2 gives (0, 1, 1) when clamped and (0, 2, 2) with HDR. Zero saturation
    /// returns the value as grey without clamping, so 2 stays 2. Hue -0.1 still falls in the sector
    /// just below red, but 1.5 lies outside the table and gives black.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 1f, 0f, 0f)]
    [InlineData(0.3f, 0f, 2f, false, 2f, 2f, 2f)]
    [InlineData(0.5f, 1f, 0f, false, 0f, 0f, 0f)]
    [InlineData(-0.1f, 1f, 1f, false, 1f, 0f, 0.6f)]
    [InlineData(0.5f, 1f, 2f, false, 0f, 1f, 1f)]
    [InlineData(0.5f, 1f, 2f, true, 0f, 2f, 2f)]
    [InlineData(1.5f, 1f, 1f, false, 0f, 0f, 0f)]
    public void HSVToRGB_follows_the_sector_table_and_clamps_only_without_hdr(float h, float s, float v, bool hdr, float r, float g, float b)
    {
        var c = ColorTool.HSVToRGB(h, s, v, hdr);
        Assert.Equal((r, g, b, 1f), (c.r, c.g, c.b, c.a), new ToleranceComparer());
    }

    [Fact]
    public void Colours_turn_into_hex_text_with_ties_rounded_to_even()
    {
        // Half of 255 is 127.5, and the tie goes to the even 128, which is 80 in hex. The flag
        // decides whether the # is put in front.
        Assert.Equal("#FF8000FF", ColorTool.ColorToHex(new Color(1f, 0.5f, 0f, 1f), true));
        Assert.Equal("0A0B0C0D", ColorTool.ColorToHex(new Color32(10, 11, 12, 13), false));
    }

    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    public void HexToColor_reads_six_or_eight_digits(string text, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new Color32(r, g, b, a), ColorTool.HexToColor(text));

    /// <summary>
    /// Digits are read in pairs from the left and the first bad pair decides the error. Two of
    /// these texts have seven characters: FF8000F runs out at its fourth pair, while #FF8000
    /// already fails on the # in its first.
    /// </summary>
    [Theory]
    [InlineData("FF80", typeof(ArgumentOutOfRangeException))]
    [InlineData("FF8000F", typeof(ArgumentOutOfRangeException))]
    [InlineData("#FF8000", typeof(FormatException))]
    [InlineData("GG8000", typeof(FormatException))]
    public void HexToColor_refuses_what_is_not_six_or_eight_digits(string text, Type error) =>
        Assert.Throws(error, () => ColorTool.HexToColor(text));

    private sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>, IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);

        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);

        /// <summary>
        /// Values that count as equal must share a hash code, and nearness cannot be expressed in a
        /// hash, so a constant is the one answer that keeps this rule.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;

        public int GetHashCode((float, float, float, float) obj) => 0;

        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-5f;
    }
}
