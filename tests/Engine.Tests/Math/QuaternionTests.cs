/*
 * Checks the rotation conventions of Quaternion: Euler order, handedness, composition,
 * interpolation and equality. Different angle triples, and q as well as -q, can stand for one
 * rotation, so many tests compare with MathAssert.SameRotation instead of component by component.
 * Angles read back through eulerAngles also pass AssertInRange, which holds them to 0 up to but
 * not including 360.
 */
namespace Tovra.Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// Every pitch lies in 0 to 90 or 270 to 360, the span eulerAngles reports, so the same triple
    /// should come back. Two rows sit a tenth of a degree from the poles.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 10f, 20f, 30f },
        { 45f, 0f, 0f },
        { 0f, 270f, 0f },
        { 30f, 200f, 300f },
        { 300f, 45f, 170f },
        { 85f, 120f, 40f },
        { 89.9f, 10f, 20f },
        { 270.1f, 350f, 5f },
        { 359f, 359f, 359f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_round_trips_through_eulerAngles(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        AssertInRange(e);
        // Near straight up or down, yaw and roll become hard to tell apart and float error grows.
        // The cosine of 89.9 degrees is about 0.0017, so that row gets the wider limit, while 85
        // degrees, at about 0.087, keeps the strict one.
        var tolerance = MathF.Abs(MathF.Cos(x * Mathf.Deg2Rad)) < 0.01f ? 0.05f : 0.01f;
        MathAssert.NearAngle(x, e.x, tolerance);
        MathAssert.NearAngle(y, e.y, tolerance);
        MathAssert.NearAngle(z, e.z, tolerance);
    }

    /// <summary>
    /// The first two rows only wrap by full turns, such as 725 to 5. A pitch of 120 is outside the
    /// reported span, so it returns as the equivalent 60 with yaw and roll both turned by 180.
    /// </summary>
    [Theory]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(-10f, 370f, 725f, 350f, 10f, 5f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    public void Euler_normalises_out_of_range_input_to_an_equivalent_triple_in_0_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        AssertInRange(e);
        MathAssert.NearAngle(ex, e.x, 0.01f);
        MathAssert.NearAngle(ey, e.y, 0.01f);
        MathAssert.NearAngle(ez, e.z, 0.01f);
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same axis, so many pairs describe one
    /// rotation. Only the pitch and the rebuilt rotation are compared, not the other two angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, 0f, 0f)]
    public void Gimbal_lock_angles_still_reproduce_the_rotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        AssertInRange(e);
        MathAssert.NearAngle(x, e.x, 0.05f);
        MathAssert.SameRotation(q, Quaternion.Euler(e), 0.05f);
    }

    [Fact]
    public void Random_rotations_survive_eulerAngles_round_trip()
    {
        // The fixed seed gives the same angles on each run, so a failure can be repeated.
        var rng = new Random(2024);
        for (var i = 0; i < 2000; i++)
        {
            var q = Quaternion.Euler((rng.NextSingle() * 720f) - 360f, (rng.NextSingle() * 720f) - 360f, (rng.NextSingle() * 720f) - 360f);
            var e = q.eulerAngles;
            AssertInRange(e);
            // A pitch from -90 to 0 is reported as 270 to 360, hence the two allowed spans.
            Assert.True(e.x <= 90f || e.x >= 270f, $"pitch {e.x} outside [-90, 90]");
            MathAssert.SameRotation(q, Quaternion.Euler(e), 0.05f);
        }
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Quaternion.Euler(30f, 40f, 50f);
        // The right operand acts first, so reading from the right gives z, then x, then y.
        var composed = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(30f, Vector3.right) * Quaternion.AngleAxis(50f, Vector3.forward);
        MathAssert.SameRotation(composed, q, 1e-3f);

        // Yaw 90 turns forward to the right; pitch 90 turns forward down (left-handed).
        MathAssert.Near(Vector3.right, Quaternion.Euler(0f, 90f, 0f) * Vector3.forward);
        MathAssert.Near(Vector3.down, Quaternion.Euler(90f, 0f, 0f) * Vector3.forward);
        MathAssert.Near(Vector3.left, Quaternion.Euler(0f, 0f, 90f) * Vector3.up);
    }

    [Fact]
    public void Rotating_a_vector_matches_the_rotation_matrix()
    {
        var q = Quaternion.Euler(17f, -123f, 231f);
        var m = Matrix4x4.Rotate(q);
        var v = new Vector3(1.5f, -2f, 0.25f);
        MathAssert.Near(m.MultiplyVector(v), q * v, 1e-5f);
        // The matrix holds no translation, so transforming a point and a direction must agree.
        MathAssert.Near(m.MultiplyPoint(v), q * v, 1e-5f);
        MathAssert.SameRotation(q, m.rotation, 1e-3f);
    }

    [Fact]
    public void Composition_applies_the_right_operand_first()
    {
        var a = Quaternion.Euler(0f, 90f, 0f);
        var b = Quaternion.Euler(90f, 0f, 0f);
        var v = new Vector3(0.3f, 0.5f, 0.7f);
        // The right side groups as (a * b) * v, which makes this a check that the product applies
        // b before a.
        MathAssert.Near(a * (b * v), a * b * v, 1e-5f);
        MathAssert.Near(v, Quaternion.Inverse(a * b) * (a * b * v), 1e-5f);
    }

    [Fact]
    public void Slerp_takes_the_shortest_path()
    {
        var a = Quaternion.AngleAxis(10f, Vector3.up);
        var b = Quaternion.AngleAxis(350f, Vector3.up);
        var mid = Quaternion.Slerp(a, b, 0.5f);
        // 10 and 350 degrees are 20 apart through 0, so the middle is the identity. The long way
        // would end at 180.
        MathAssert.SameRotation(Quaternion.identity, mid, 0.01f);

        // Same rotation with the opposite sign must not send the interpolation the long way round.
        var c = Quaternion.AngleAxis(80f, Vector3.up);
        var negated = new Quaternion(-c.x, -c.y, -c.z, -c.w);
        MathAssert.SameRotation(Quaternion.AngleAxis(40f, Vector3.up), Quaternion.Slerp(Quaternion.identity, negated, 0.5f), 0.01f);
        MathAssert.SameRotation(Quaternion.AngleAxis(20f, Vector3.up), Quaternion.Lerp(Quaternion.identity, Quaternion.AngleAxis(40f, Vector3.up), 0.5f), 0.01f);
        // A factor of 3 is clamped to 1 and stops at the end rotation.
        MathAssert.SameRotation(c, Quaternion.Slerp(Quaternion.identity, c, 3f), 0.01f);
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up()
    {
        var dir = new Vector3(1f, 2f, -3f).normalized;
        var q = Quaternion.LookRotation(dir, Vector3.up);
        MathAssert.Near(dir, q * Vector3.forward, 1e-5f);
        var up = q * Vector3.up;
        // The direction is tilted, so the up axis cannot match world up exactly. It only has to
        // stay on the upper side, while the right axis stays horizontal.
        Assert.True(Vector3.Dot(up, Vector3.up) > 0f);
        MathAssert.Near(0f, Vector3.Dot(q * Vector3.right, Vector3.up), 1e-5f);

        MathAssert.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right), 1e-3f);
        MathAssert.SameRotation(Quaternion.Euler(0f, 180f, 0f), Quaternion.LookRotation(Vector3.back), 1e-3f);
        // Here the direction is parallel to world up, which leaves the roll open, so only the
        // forward axis is checked.
        MathAssert.Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward, 1e-5f);
        // A zero vector gives no direction, and the identity is returned.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    [Fact]
    public void FromToRotation_handles_opposite_vectors()
    {
        MathAssert.Near(Vector3.up, Quaternion.FromToRotation(Vector3.right, Vector3.up) * Vector3.right, 1e-5f);
        // Opposite vectors have a zero cross product and so define no unique axis. The test asks
        // only that the vector lands on its target.
        MathAssert.Near(Vector3.left, Quaternion.FromToRotation(Vector3.right, Vector3.left) * Vector3.right, 1e-5f);
    }

    [Fact]
    public void AngleAxis_round_trips_and_RotateTowards_caps_the_step()
    {
        var q = Quaternion.AngleAxis(75f, new Vector3(1f, 1f, 0f));
        q.ToAngleAxis(out var angle, out var axis);
        MathAssert.Near(75f, angle, 1e-3f);
        // The axis went in with a length of about 1.41 and comes back as a unit vector.
        MathAssert.Near(new Vector3(1f, 1f, 0f).normalized, axis, 1e-5f);

        var target = Quaternion.AngleAxis(90f, Vector3.up);
        MathAssert.Near(30f, Quaternion.Angle(Quaternion.identity, Quaternion.RotateTowards(Quaternion.identity, target, 30f)), 1e-2f);
        // A step of 200 exceeds the 90 degrees that remain, so the result stops at the target.
        Assert.True(target == Quaternion.RotateTowards(Quaternion.identity, target, 200f));
    }

    [Fact]
    public void Equality_uses_the_dot_product_rule()
    {
        var q = Quaternion.Euler(10f, 20f, 30f);
        // The == operator accepts a hundredth of a degree but rejects a whole degree, whereas
        // Equals below tells even the small difference apart. Code that needs exact matches cannot
        // swap one for the other.
        Assert.True(q == Quaternion.Euler(10f, 20f, 30.01f));
        Assert.False(q == Quaternion.Euler(10f, 20f, 31f));
        Assert.False(q.Equals(Quaternion.Euler(10f, 20f, 30.01f)));
    }

    private static void AssertInRange(Vector3 e)
    {
        for (var i = 0; i < 3; i++)
        {
            // The upper limit is the largest float below 360, so a result of exactly 360 fails.
            Assert.InRange(e[i], 0f, 359.99997f);
        }
    }
}
