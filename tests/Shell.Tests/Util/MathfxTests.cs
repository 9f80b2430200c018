/*
 * Checks the interpolation, easing, approximate comparison and nearest-point helpers in Mathfx.
 * Inputs are picked so results can be worked out by hand, and float results are mostly compared to
 * a few decimals. Several cases fix whether a helper limits its input, which differs from one to
 * the next.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

public class MathfxTests
{
    /// <summary>
    /// The result isn't wrapped back into 0 to 360. From 350 to 10 the short way is +20, so halfway
    /// is 360, not 0; from -170 to 170 it is -20, giving -180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(170f, 190f, 0.25f, 175f)]
    [InlineData(-170f, 170f, 0.5f, -180f)]
    public void Clerp_goes_the_shorter_way(float start, float end, float value, float expected) =>
        Assert.Equal(expected, Mathfx.Clerp(start, end, value), 3);

    [Fact]
    public void Interpolations_hit_their_ends_and_shapes()
    {
        // Lerp doesn't limit its factor, so 2 goes past the end to 20, while Berp below treats 7
        // like 1.
        Assert.Equal(20f, Mathfx.Lerp(0f, 10f, 2f));
        Assert.Equal(5f, Mathfx.Hermite(0f, 10f, 0.5f), 4);
        Assert.Equal(10f, Mathfx.Hermite(0f, 10f, 1f), 4);
        Assert.Equal(10f, Mathfx.Sinerp(0f, 10f, 1f), 4);
        Assert.Equal(10f, Mathfx.Coserp(0f, 10f, 1f), 4);
        Assert.Equal(0f, Mathfx.Coserp(0f, 10f, 0f), 4);
        Assert.Equal(10f, Mathfx.Berp(0f, 10f, 1f), 4);
        Assert.Equal(10f, Mathfx.Berp(0f, 10f, 7f), 4);
        // SmoothStep takes the value first, then the limits, and returns a fraction from 0 to 1.
        Assert.Equal(0.5f, Mathfx.SmoothStep(5f, 0f, 10f), 4);
        Assert.Equal(1f, Mathfx.SmoothStep(20f, 0f, 10f), 4);
        Assert.Equal(10, Mathfx.Interval(0, 10, 11));
        Assert.Equal(0, Mathfx.Interval(0, 10, -1));
    }

    [Fact]
    public void Berp_overshoots_before_it_settles()
    {
        var peak = Enumerable.Range(0, 101).Max(i => Mathfx.Berp(0f, 1f, i / 100f));

        Assert.True(peak > 1f);
    }

    // Limits given the wrong way round are taken as the engine's clamp takes them: below the first limit
    // the input becomes it, otherwise above the second it becomes that one.
    [Theory]
    [InlineData(0.25f, 1f, 0f, 0f)]
    [InlineData(2f, 1f, 0f, 1f)]
    [InlineData(-3f, 1f, 0f, 0f)]
    public void Smooth_step_with_reversed_limits_gives_a_value(float x, float min, float max, float expected) =>
        Assert.Equal(expected, Mathfx.SmoothStep(x, min, max), 4);

    /// <summary>
    /// 6.28 falls just short of a full turn, so Bounce(0) is about 0.0032. Using the exact 2π would
    /// give 0 and fail at six decimals.
    /// </summary>
    [Fact]
    public void Bounce_uses_its_own_constant()
    {
        Assert.Equal(MathF.Abs(MathF.Sin(6.28f)), Mathfx.Bounce(0f), 6);
        Assert.Equal(0f, Mathfx.Bounce(1f), 6);
    }

    [Fact]
    public void Approx_is_strict()
    {
        Assert.True(Mathfx.Approx(1f, 1.05f, 0.1f));
        Assert.False(Mathfx.Approx(1f, 1.1f, 0.1f));
        Assert.True(Mathfx.Approx(new Vector3(1, 0, 0), new Vector3(1, 0.05f, 0), 0.1f));
        Assert.False(Mathfx.Approx(new Vector3(1, 0, 0), new Vector3(1, 0.2f, 0), 0.1f));
    }

    /// <summary>
    /// NearestPoint treats the line as endless, so x = 15 stays 15; the strict form stops at the
    /// segment's ends and gives 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 5f)]
    [InlineData(15f, 3f, 10f)]
    [InlineData(-4f, 3f, 0f)]
    public void Nearest_points_on_line_and_segment(float x, float y, float strictX)
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(10, 0, 0);

        Assert.True(new Vector3(x, 0, 0) == Mathfx.NearestPoint(start, end, new Vector3(x, y, 0)));
        Assert.True(new Vector3(strictX, 0, 0) == Mathfx.NearestPointStrict(start, end, new Vector3(x, y, 0)));
    }

    /// <summary>
    /// With no length there is no direction to project on, and dividing by that length would give
    /// NaN. A length of 1e-6 is handled in the same way.
    /// </summary>
    [Fact]
    public void A_line_too_short_to_have_a_direction_gives_its_start()
    {
        var start = new Vector3(1, 2, 3);

        Assert.True(start == Mathfx.NearestPoint(start, start, new Vector3(5, 5, 5)));
        Assert.True(start == Mathfx.NearestPointStrict(start, start + new Vector3(1e-6f, 0, 0), new Vector3(5, 5, 5)));
    }
}
