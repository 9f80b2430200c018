/*
 * Checks the range, distribution and repeatability of EngineRandom. The generator is reached
 * through static members, so each test seeds it first with InitState, and the class joins the
 * "Engine" collection to avoid running beside other tests there.
 */
namespace Tovra.Engine.Tests.Math;

[Collection("Engine")]
public class EngineRandomTests
{
    [Fact]
    public void Int_range_excludes_max_and_reaches_every_value()
    {
        EngineRandom.InitState(1234);
        var seen = new int[5];
        for (var i = 0; i < 5000; i++)
        {
            var v = EngineRandom.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            // Shifts -2..2 to the indexes 0..4.
            seen[v + 2]++;
        }
        // 5000 draws over 5 values average 1000 each. The seed is fixed, so the counts do not vary
        // from run to run.
        Assert.All(seen, count => Assert.InRange(count, 800, 1200));
        Assert.Equal(7, EngineRandom.Range(7, 7));
        // A maximum below the minimum yields the minimum instead of an error.
        Assert.Equal(7, EngineRandom.Range(7, 3));
        Assert.Equal(int.MinValue, EngineRandom.Range(int.MinValue, int.MinValue + 1));
        // The width of this range does not fit in an int, so it catches an overflowing
        // subtraction.
        Assert.InRange(EngineRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_range_is_inclusive_and_value_stays_in_0_1()
    {
        EngineRandom.InitState(99);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(EngineRandom.value, 0f, 1f);
            Assert.InRange(EngineRandom.Range(2f, 3f), 2f, 3f);
            // Float bounds may be given in either order.
            Assert.InRange(EngineRandom.Range(3f, 2f), 2f, 3f);
        }
        Assert.Equal(4f, EngineRandom.Range(4f, 4f));
    }

    [Fact]
    public void Seeding_reproduces_the_sequence()
    {
        EngineRandom.InitState(42);
        var first = Draw();
        EngineRandom.InitState(42);
        Assert.Equal(first, Draw());
        EngineRandom.InitState(43);
        Assert.NotEqual(first, Draw());
    }

    [Fact]
    public void Geometric_draws_have_the_right_shape()
    {
        EngineRandom.InitState(7);
        for (var i = 0; i < 500; i++)
        {
            Assert.True(EngineRandom.insideUnitSphere.sqrMagnitude <= 1f);
            Assert.True(EngineRandom.insideUnitCircle.sqrMagnitude <= 1f);
            MathAssert.Near(1f, EngineRandom.onUnitSphere.magnitude, 1e-5f);
            var q = EngineRandom.rotation;
            // The dot product of a quaternion with itself is its squared length, so this checks
            // that it is normalised.
            MathAssert.Near(1f, Quaternion.Dot(q, q), 1e-5f);
        }
    }

    /// <summary>
    /// Mixes int and float draws, so the comparison covers both kinds and the order they are taken
    /// in.
    /// </summary>
    private static (int, float, float, int) Draw()
    {
        return (EngineRandom.Range(0, 1000), EngineRandom.value, EngineRandom.Range(-5f, 5f), EngineRandom.Range(0, 1000));
    }
}
