/*
 * Checks conversion between float Color and byte Color32 in both directions, along with
 * interpolation, HSV, grayscale and text output. The two byte paths differ: converting a Color
 * rounds ties to even, while Color32.Lerp truncates.
 */
namespace Tovra.Engine.Tests.Math;

public class ColorTests
{
    [Fact]
    public void Color32_from_color_clamps_scales_and_rounds_ties_to_even()
    {
        // 0.5 * 255 = 127.5, which rounds to 128. Values outside 0 to 1 are clamped first.
        Assert.Equal(new Color32(128, 0, 255, 255), (Color32)new Color(0.5f, -1f, 2f, 1f));
        Assert.Equal((byte)0, ((Color32)new Color(0.4f / 255f, 0f, 0f, 0f)).r);
        Assert.Equal((byte)1, ((Color32)new Color(0.6f / 255f, 0f, 0f, 0f)).r);

        // Every input whose scaled value lands exactly on k + 0.5 must round to the even neighbour.
        var ties = 0;
        for (var k = 0; k < 255; k++)
        {
            var c = (k + 0.5f) / 255f;
            // Tests the division and multiplication in float, since only inputs that land exactly
            // on the tie say anything about tie rounding.
            if (c * 255f != k + 0.5f)
            {
                continue;
            }
            ties++;
            var expected = (byte)(k % 2 == 0 ? k : k + 1);
            Assert.Equal(expected, ((Color32)new Color(c, c, c, c)).g);
        }
        // Shows that no k was skipped above, so the loop cannot pass without testing anything.
        Assert.Equal(255, ties);
        Assert.Equal(new Color32(0, 2, 2, 128), (Color32)new Color(0.5f / 255f, 1.5f / 255f, 2.5f / 255f, 127.5f / 255f));
    }

    [Fact]
    public void Color32_to_color_divides_by_255_and_lerp_truncates()
    {
        Color c = new Color32(255, 0, 51, 128);
        Assert.Equal(new Color(1f, 0f, 51f / 255f, 128f / 255f), c);
        // Halfway to 11 is 5.5, which gives 5. Rounding to even would give 6.
        Assert.Equal(new Color32(5, 5, 5, 5), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(11, 11, 11, 11), 0.5f));
        // A factor of 3 is clamped to 1 and returns the end colour.
        Assert.Equal(new Color32(11, 11, 11, 11), Color32.Lerp(new Color32(0, 0, 0, 0), new Color32(11, 11, 11, 11), 3f));
    }

    [Fact]
    public void HSV_round_trips_and_grayscale_uses_luma_weights()
    {
        var c = new Color(0.2f, 0.6f, 0.9f, 1f);
        Color.RGBToHSV(c, out var h, out var s, out var v);
        Assert.True(((Vector4)c - (Vector4)Color.HSVToRGB(h, s, v)).magnitude < 1e-5f);
        Color.RGBToHSV(Color.red, out h, out s, out v);
        Assert.Equal((0f, 1f, 1f), (h, s, v));
        MathAssert.Near(0.587f, Color.green.grayscale, 1e-6f);
        Assert.Equal(Color.gray, Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
    }
}
