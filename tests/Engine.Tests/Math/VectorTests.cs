/*
 * Checks the numeric rules of Vector2, Vector3, Vector4 and Color: tolerances, handedness, angle
 * units, clamping, conversions and text form. The tests share no state and build their inputs
 * inline. Results that may carry rounding error go through MathAssert.Near. Assert.Equal is kept
 * for results that must match exactly, because it compares through Equals, which has no tolerance,
 * unlike the == operator.
 */
namespace Tovra.Engine.Tests.Math;

public class VectorTests
{
    [Fact]
    public void Equality_operator_threshold_is_a_squared_distance_of_1e_10()
    {
        var a = new Vector3(1f, 2f, 3f);
        // 0.9e-5 offset: squared 0.81e-10, equal. 1.1e-5: squared 1.21e-10, different.
        Assert.True(a == new Vector3(1f, 2f, 3f + 0.9e-5f));
        Assert.False(a == new Vector3(1f, 2f, 3f + 1.1e-5f));
        // Both components add to the distance: 2 × (0.7e-5)² = 0.98e-10 is under the threshold, 2
        // × (0.72e-5)² ≈ 1.04e-10 is over it.
        Assert.True(new Vector2(0f, 0f) == new Vector2(0.7e-5f, 0.7e-5f));
        Assert.False(new Vector2(0f, 0f) == new Vector2(0.72e-5f, 0.72e-5f));
        Assert.True(Vector4.zero == new Vector4(0.9e-5f, 0f, 0f, 0f));
        Assert.False(Vector4.zero == new Vector4(1.1e-5f, 0f, 0f, 0f));
        Assert.True(Color.clear == new Color(0.9e-5f, 0f, 0f, 0f));
        Assert.False(Color.clear == new Color(0f, 0f, 0f, 1.1e-5f));

        // Equals is exact and agrees with GetHashCode.
        var near = new Vector3(1f, 2f, 3f + 0.9e-5f);
        Assert.False(a.Equals(near));
        Assert.True(a.Equals(new Vector3(1f, 2f, 3f)));
        Assert.Equal(a.GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void Normalize_returns_zero_at_or_below_length_1e_5()
    {
        // A length of exactly 1e-5 still gives zero, so the vector has to be strictly longer
        // before it is divided by its length.
        Assert.Equal(Vector3.zero, new Vector3(1e-5f, 0f, 0f).normalized);
        Assert.Equal(Vector3.zero, new Vector3(0.9e-5f, 0f, 0f).normalized);
        MathAssert.Near(Vector3.right, new Vector3(1.1e-5f, 0f, 0f).normalized, 1e-6f);
        Assert.Equal(Vector2.zero, new Vector2(0f, 1e-5f).normalized);
        Assert.Equal(Vector4.zero, new Vector4(0f, 0f, 0f, 1e-5f).normalized);
        var v = new Vector3(3f, 0f, 4f);
        v.Normalize();
        MathAssert.Near(new Vector3(0.6f, 0f, 0.8f), v, 1e-6f);
    }

    [Fact]
    public void Cross_is_left_handed_and_angles_are_degrees()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        MathAssert.Near(90f, Vector3.Angle(Vector3.right, Vector3.up));
        // Cross(up, right) is back, which points against the forward axis, so the sign is
        // negative; reversing the axis flips it.
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.up, Vector3.right, Vector3.forward));
        MathAssert.Near(90f, Vector3.SignedAngle(Vector3.up, Vector3.right, Vector3.back));
        MathAssert.Near(90f, Vector2.SignedAngle(Vector2.right, Vector2.up));
        // A zero vector has no direction, so the angle is 0 rather than the NaN a division by its
        // length would give.
        Assert.Equal(0f, Vector3.Angle(Vector3.zero, Vector3.up));
    }

    [Fact]
    public void Projection_reflection_and_clamping()
    {
        var v = new Vector3(2f, 3f, 4f);
        // The length of the target vector must cancel out: dot 15 / squared length 25 × 5 = 3.
        MathAssert.Near(new Vector3(0f, 3f, 0f), Vector3.Project(v, Vector3.up * 5f));
        MathAssert.Near(new Vector3(2f, 0f, 4f), Vector3.ProjectOnPlane(v, Vector3.up * 5f));
        MathAssert.Near(new Vector3(1f, 1f, 0f), Vector3.Reflect(new Vector3(1f, -1f, 0f), Vector3.up));
        MathAssert.Near(5f, Vector3.ClampMagnitude(v * 10f, 5f).magnitude);
        MathAssert.Near(new Vector3(1f, 0f, 0f), Vector3.MoveTowards(Vector3.zero, Vector3.right * 10f, 1f));
        // A step of 20 is longer than the distance of 10, so the result stops exactly on the
        // target.
        Assert.Equal(Vector3.right * 10f, Vector3.MoveTowards(Vector3.zero, Vector3.right * 10f, 20f));
        Assert.Equal(new Vector3(2f, 1.5f, 2f), Vector3.Lerp(new Vector3(0f, 0f, 0f), new Vector3(4f, 3f, 4f), 0.5f));
        // The factor 2 is clamped to 1, giving the end point instead of (8, 6, 8).
        Assert.Equal(new Vector3(4f, 3f, 4f), Vector3.Lerp(Vector3.zero, new Vector3(4f, 3f, 4f), 2f));
    }

    [Fact]
    public void Slerp_rotates_direction_and_lerps_length()
    {
        var mid = Vector3.Slerp(Vector3.right, Vector3.forward * 3f, 0.5f);
        MathAssert.Near(2f, mid.magnitude);
        MathAssert.Near(45f, Vector3.Angle(Vector3.right, mid), 1e-3f);
        // Opposite directions leave the plane of rotation open, so the test checks the 90 degree
        // angle and not the direction.
        MathAssert.Near(90f, Vector3.Angle(Vector3.right, Vector3.Slerp(Vector3.right, Vector3.left, 0.5f)), 1e-3f);
    }

    [Fact]
    public void Conversions_and_formatting()
    {
        Vector3 fromV2 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), fromV2);
        Vector2 fromV3 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), fromV3);
        Vector4 fromV3b = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromV3b);
        Vector3 fromV4 = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(new Vector3(1f, 2f, 3f), fromV4);

        Assert.Equal("(1.00, 2.00, 3.00)", new Vector3(1f, 2f, 3f).ToString());
        Assert.Equal("(-0.50, 1.25)", new Vector2(-0.5f, 1.25f).ToString());
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 7f;
        Assert.Equal(7f, v.z);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
    }
}
