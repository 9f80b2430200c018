/*
 * Provides a mutable 2D float vector with the arithmetic, interpolation, projection and angle
 * helpers that Rect and other callers build on. Static helpers and operators return new values,
 * while Set, Scale(Vector2), the instance Normalize and the indexer setter change the vector in
 * place. Length-based methods start from sqrMagnitude and take a root only when a true length is
 * needed. SmoothDamp borrows the Vector3 version through the implicit conversions declared there.
 * Two notions of equality coexist: == tolerates small differences, Equals does not.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tovra.Engine;

/// <summary>A 2D vector or point with the fields and helpers game code expects.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float kEpsilon = 1e-5f;

    /// <summary>
    /// The indexer reaches y by stepping one float past x, so keep these fields adjacent and in
    /// this order.
    /// </summary>
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public float this[int index]
    {
        readonly get
        {
            // The cast folds two checks into one: a negative index wraps to a huge unsigned
            // number, so -1 fails just as 2 does.
            if ((uint)index >= 2u)
            {
                throw new IndexOutOfRangeException("Invalid Vector2 index.");
            }
            // The components are laid out in index order, so the one asked for is read in place.
            return Unsafe.Add(ref Unsafe.AsRef(in x), index);
        }
        set
        {
            if ((uint)index >= 2u)
            {
                throw new IndexOutOfRangeException("Invalid Vector2 index.");
            }
            Unsafe.Add(ref x, index) = value;
        }
    }

    /// <summary>
    /// These constants are built anew on each access, so changing a returned copy cannot affect
    /// other callers.
    /// </summary>
    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);
    public static Vector2 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Enough for comparing lengths without a root. The squares overflow to infinity once a
    /// component passes roughly 1.8e19.
    /// </summary>
    public readonly float sqrMagnitude => (x * x) + (y * y);
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    public readonly Vector2 normalized => Normalize(this);

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    public void Normalize() => this = Normalize(this);

    public void Scale(Vector2 scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    public static Vector2 Normalize(Vector2 value)
    {
        // (3, 4) has length 5 and becomes (0.6, 0.8). The threshold avoids dividing by zero or by
        // a length too small to give a dependable direction; a NaN length also fails the test and
        // yields zero.
        var mag = value.magnitude;
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Dot(Vector2 a, Vector2 b) => (a.x * b.x) + (a.y * b.y);
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static float SqrMagnitude(Vector2 v) => v.sqrMagnitude;

    /// <summary>The vector rotated 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 inDirection) => new(-inDirection.y, inDirection.x);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// t is not limited here, so values outside 0 to 1 extrapolate: from 0 to 10, a t of 2 gives
    /// 20.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t));

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sqr = delta.sqrMagnitude;
        // The zero test prevents a division by zero below. The sign test is needed because
        // squaring hides the sign: without it, a step of -10 would snap to a nearby target instead
        // of moving away from it.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }
        // Scales the unit direction by the step. From (0, 0) towards (3, 4), a step of 1 gives
        // (0.6, 0.8) and a step of -1 gives (-0.6, -0.8).
        return current + (delta / MathF.Sqrt(sqr) * maxDistanceDelta);
    }

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static Vector2 Project(Vector2 vector, Vector2 onNormal)
    {
        // Dividing by the squared length lets onNormal have any non-zero length: (3, 4) projected
        // on (2, 0) is (2, 0) * 6 / 4, or (3, 0).
        var sqr = Dot(onNormal, onNormal);
        // float.Epsilon is the smallest positive float, so this catches just a squared length of
        // zero, including one that underflowed.
        return sqr < float.Epsilon ? zero : onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>
    /// Removes the part of the vector along the normal, leaving what Project does not return: (3,
    /// 4) with normal (2, 0) gives (0, 4). A zero normal leaves the vector unchanged.
    /// </summary>
    public static Vector2 ProjectOnPlane(Vector2 vector, Vector2 planeNormal)
    {
        var sqr = Dot(planeNormal, planeNormal);
        return sqr < float.Epsilon ? vector : vector - (planeNormal * (Dot(vector, planeNormal) / sqr));
    }

    public static Vector2 Reflect(Vector2 inDirection, Vector2 inNormal)
    {
        // inNormal must have unit length, since nothing here divides by it. (1, -1) off (0, 1)
        // gives (1, 1), but off (0, 2) it would give (1, 7).
        return inDirection - (2f * Dot(inNormal, inDirection) * inNormal);
    }

    /// <summary>The unsigned angle in degrees between two vectors (0 if either is near zero).</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Rounding can push the cosine of near-parallel vectors just past 1 or -1, where Acos
        // returns NaN, hence the clamp.
        var dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>; positive is counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        // This is the z part of the 3D cross product. From (1, 0) to (0, 1) it is 1, giving +90;
        // swapping the arguments gives -90.
        var sign = Mathf.Sign((from.x * to.y) - (from.y * to.x));
        return Angle(from, to) * sign;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sqr = vector.sqrMagnitude;
        // maxLength should be non-negative, because its sign is lost in the comparison but kept in
        // the scaling. (3, 4) limited to 2 becomes (1.2, 1.6); an infinite limit returns the
        // vector unchanged.
        return sqr > maxLength * maxLength ? vector / MathF.Sqrt(sqr) * maxLength : vector;
    }

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A ref argument must match the parameter type exactly, so the velocity passes through a
        // Vector3 local and is copied back afterwards. All z inputs are 0, so z stays 0
        // throughout.
        Vector3 velocity = currentVelocity;
        var result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float deltaTime)
    {
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    /// <summary>
    /// Multiplies per component and is not a dot product; use Dot for that.
    /// </summary>
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    /// <summary>
    /// Division by zero does not throw; it gives infinities, or NaN for a zero component.
    /// </summary>
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector2 lhs, Vector2 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;
    /// <summary>
    /// Any NaN in the difference counts as unequal. Infinity minus infinity is NaN, so use Equals
    /// to compare with positiveInfinity.
    /// </summary>
    public static bool operator !=(Vector2 lhs, Vector2 rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (consistent with <see cref="GetHashCode"/>); == is the approximate test.</summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    /// <summary>
    /// Vectors that == accepts as equal can hash differently, so dictionary lookups follow Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Defaults to two decimals and a culture-independent decimal point: (1.234, 5) prints as
        // (1.23, 5.00).
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)})";
    }
}
