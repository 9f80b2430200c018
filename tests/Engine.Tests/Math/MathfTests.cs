/*
 * Pins the numeric conventions of Mathf, mostly at the points where a plain formula would go
 * another way: negative input, exact multiples, ties, zero and empty intervals. The wrapping
 * functions are tested with tables of input and result, the others with single assertions.
 */
namespace Tovra.Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// The result includes 0 but not the length: 3 wraps to 0, and -0.5 wraps to 2.5 where the %
    /// operator would keep the minus sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-0.5f, 3f, 2.5f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-370f, 360f, 350f)]
    public void Repeat_wraps_into_0_length(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathf.Repeat(t, length), 1e-5f);
    }

    /// <summary>
    /// The pattern repeats every two lengths: with length 2, 3 is on the way back at 1, and 4.5 has
    /// started over at 0.5. Here the length itself is reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces_between_0_and_length(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathf.PingPong(t, length), 1e-5f);
    }

    /// <summary>
    /// A half turn comes out as +180 from either side, so the result lies above -180 and up to 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_is_the_shortest_signed_difference(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);
    }

    [Fact]
    public void Rounding_sign_and_clamping_follow_the_engine_rules()
    {
        // Ties go to the even neighbour, so 2.5 and -2.5 move toward zero while 3.5 moves up.
        Assert.Equal(2f, Mathf.Round(2.5f));
        Assert.Equal(4f, Mathf.Round(3.5f));
        Assert.Equal(-2, Mathf.RoundToInt(-2.5f));
        Assert.Equal(-3, Mathf.FloorToInt(-2.5f));
        Assert.Equal(-2, Mathf.CeilToInt(-2.5f));
        // Zero counts as positive.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(0.25f, Mathf.InverseLerp(2f, 6f, 3f));
        // An empty interval gives 0 and not the outcome of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 3f));
        MathAssert.Near(355f, Mathf.LerpAngle(350f, 360f + 0f, 0.5f));
        // The short way from 10 to 340 is -30, so halfway is -5, which Repeat turns into 355.
        MathAssert.Near(-5f + 360f, Mathf.Repeat(Mathf.LerpAngle(10f, 340f, 0.5f), 360f));
        Assert.Equal(5f, Mathf.MoveTowards(4f, 10f, 1f));
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10f, 1f));
        Assert.Equal(3, Mathf.Max(1, 3, 2));
        Assert.Equal(-1f, Mathf.Min(1f, -1f, 0f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
    }

    [Fact]
    public void Powers_of_two()
    {
        Assert.True(Mathf.IsPowerOfTwo(64));
        Assert.False(Mathf.IsPowerOfTwo(0));
        Assert.False(Mathf.IsPowerOfTwo(12));
        Assert.Equal(64, Mathf.NextPowerOfTwo(33));
        Assert.Equal(64, Mathf.NextPowerOfTwo(64));
        Assert.Equal(32, Mathf.ClosestPowerOfTwo(40));
        // 50 is 14 below 64 and 18 above 32, whereas 40 is nearer to 32.
        Assert.Equal(64, Mathf.ClosestPowerOfTwo(50));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot()
    {
        var velocity = 0f;
        var x = 0f;
        for (var i = 0; i < 200; i++)
        {
            // The velocity is carried by reference from step to step. 200 steps of 1/60 s cover
            // about 3.3 s, roughly eleven smoothing times.
            x = Mathf.SmoothDamp(x, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        MathAssert.Near(10f, x, 1e-2f);
    }
}
