/*
 * Checks the easing curves by calling EaseFunctions.Evaluate directly, with no engine or tween
 * involved. One theory samples each member of the Ease enum for its end points and for jumps, a
 * second pins single points to known values, and a third checks that two overshooting curves
 * really go beyond 1.
 */
namespace Tovra.Tweening.Tests;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added member is tested without touching this list,
    /// and has to run from 0 to 1.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Sampling just inside the ends catches a curve that is right only because 0 and 1 are
        // special-cased.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f - 1e-6f), 2);
        // No jumps between neighbouring samples (circ is steepest at its ends).
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var value = EaseFunctions.Evaluate(ease, i / 1000f);
            // A quarter circle rises by sqrt(1 - 0.999²), about 0.045, in its steepest step of
            // 0.001, so 0.05 leaves little room above it.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = value;
        }
    }

    /// <summary>
    /// At 0.5 the In and Out forms of a family add up to 1, for example 0.125 and 0.875 for cubic,
    /// or -0.0877 and 1.0877 for back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_the_end(Ease ease)
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, EaseFunctions.Evaluate(ease, i / 100f));
        }
        Assert.True(peak > 1.01f);
    }
}
