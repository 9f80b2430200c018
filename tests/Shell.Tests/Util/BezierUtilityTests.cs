/*
 * Checks the cubic and quadratic Bezier helpers against curve points worked out independently. One
 * fixed curve, P0 to P3, serves several tests through Curve, and AssertNear compares positions
 * within a distance. Argument order differs between helpers: BezierPoint takes start, two
 * tangents, end, while SplitBezier and the closest-point methods take start, end, then the
 * tangents. Swapping them still compiles, because the four are the same type.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

public class BezierUtilityTests
{
    private static readonly Vector3 P0 = new(0, 0, 0);
    private static readonly Vector3 P1 = new(1, 3, 0);
    private static readonly Vector3 P2 = new(4, 3, 1);
    private static readonly Vector3 P3 = new(5, 0, 2);

    private static Vector3 Curve(float t) => BezierUtility.BezierPoint(P0, P1, P2, P3, t);

    [Fact]
    public void Curve_runs_from_the_start_to_the_end_position()
    {
        Assert.True(P0 == Curve(0f));
        Assert.True(P3 == Curve(1f));
    }

    /// <summary>
    /// A local parameter s on the left half matches s * at on the whole curve, and on the right
    /// half at + s * (1 - at). With at = 0.2 and s = 0.35 that is 0.07 and 0.48.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void Split_halves_trace_the_same_curve(float at)
    {
        BezierUtility.SplitBezier(at, P0, P3, P1, P2,
            out var ls, out var le, out var lst, out var let,
            out var rs, out var re, out var rst, out var ret);

        Assert.True(ls == P0);
        Assert.True(re == P3);
        Assert.True(le == rs);
        AssertNear(Curve(at), le);
        foreach (var s in new[] { 0.1f, 0.35f, 0.8f })
        {
            AssertNear(Curve(s * at), BezierUtility.BezierPoint(ls, lst, let, le, s));
            AssertNear(Curve(at + (s * (1 - at))), BezierUtility.BezierPoint(rs, rst, ret, re, s));
        }
    }

    /// <summary>
    /// The expected t is the fraction of the straight length, not the Bezier parameter: x = 3 on a
    /// length of 10 gives 0.3, though the curve formula at 0.3 gives x = 2.475. Points beyond an
    /// end take that end, with t 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 3f, 0.3f)]
    [InlineData(-4f, 1f, 0f, 0f)]
    [InlineData(12f, -1f, 10f, 1f)]
    public void A_segment_with_tangents_on_its_line_is_straight(float x, float y, float nearestX, float t)
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(10, 0, 0);

        var nearest = BezierUtility.ClosestPointOnCurve(new Vector3(x, y, 0), start, end, new Vector3(2, 0, 0), new Vector3(7, 0, 0), out var found);

        AssertNear(new Vector3(nearestX, 0, 0), nearest);
        Assert.Equal(t, found, 4);
    }

    [Fact]
    public void The_start_point_is_its_own_nearest_point()
    {
        var nearest = BezierUtility.ClosestPointOnCurve(P0, P0, P3, P1, P2, out var t);

        Assert.True((nearest - P0).sqrMagnitude <= 0.001f);
        Assert.InRange(t, 0f, 0.05f);
    }

    [Theory]
    [InlineData(2f, 4f, 0f)]
    [InlineData(4.5f, 1f, 2f)]
    [InlineData(0.5f, 1.5f, -1f)]
    [InlineData(8f, -3f, 3f)]
    public void Nearest_point_is_about_as_close_as_the_best_sample(float x, float y, float z)
    {
        var point = new Vector3(x, y, z);
        // The best of 2001 samples can lie slightly further away than the true minimum, so the
        // lower limits below allow 0.01 less.
        var best = Enumerable.Range(0, 2001).Select(i => Curve(i / 2000f)).Min(p => (p - point).magnitude);

        var nearest = BezierUtility.ClosestPointOnCurve(point, P0, P3, P1, P2, out var t);
        var fast = BezierUtility.ClosestPointOnCurveFast(point, P0, P3, P1, P2, out var fastT);

        Assert.InRange((nearest - point).magnitude, best - 0.01f, best + 0.05f);
        Assert.InRange(t, 0f, 1f);
        AssertNear(Curve(t), nearest, 0.1f);
        Assert.InRange(fastT, 0f, 1f);
        // The fast variant has only a lower limit on its distance, so a coarser answer than the
        // full search passes.
        Assert.True((fast - point).magnitude >= best - 0.01f);
    }

    [Fact]
    public void A_curve_shrunk_to_one_point_gives_that_point()
    {
        var p = new Vector3(1, 1, 1);

        var nearest = BezierUtility.ClosestPointOnCurve(new Vector3(3, 0, 0), p, p, p, p, out var t);

        Assert.True(nearest == p);
        Assert.Equal(0f, t);
    }

    [Fact]
    public void Quadratic_samples_leave_out_the_origin_and_end_at_the_destination()
    {
        var origin = new Vector2(0, 0);
        var destination = new Vector2(4, 0);
        var control = new Vector2(2, 4);

        var points = BezierUtility.BezierPoints2D(origin, destination, control, 4);

        Assert.Equal(4, points.Length);
        // Point i sits at (i + 1) / 4, so the origin is left out. At u = 0.5 the control adds (1,
        // 2) and the destination (1, 0), giving (2, 2).
        float[] us = [0.25f, 0.5f, 0.75f, 1f];
        for (var i = 0; i < 4; i++)
        {
            var u = us[i];
            var expected = ((1 - u) * (1 - u) * origin) + (2 * (1 - u) * u * control) + (u * u * destination);
            Assert.True((expected - points[i]).sqrMagnitude < 1e-8f, $"point {i}: {points[i]} vs {expected}");
        }
        Assert.Empty(BezierUtility.BezierPoints2D(origin, destination, control, 0));
    }

    [Fact]
    public void Colinearity_sums_the_planar_cross_products()
    {
        Assert.True(BezierUtility.Colinear(new Vector3(1, 2, 3), new Vector3(2, 4, 6), 0.001f));
        Assert.False(BezierUtility.Colinear(new Vector3(1, 0, 0), new Vector3(0, 1, 0), 0.001f));
    }

    /// <summary>
    /// The distance must be strictly below the tolerance; a NaN coordinate fails too, since
    /// comparisons with NaN are false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");
}
