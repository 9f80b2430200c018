/*
 * Provides a mutable 3D float vector with arithmetic, projection and angle helpers, plus the two
 * more involved motion routines, Slerp and SmoothDamp. Slerp splits its inputs into direction and
 * length, turns the direction through Quaternion and blends the length separately. SmoothDamp
 * advances a damped motion by one time step and keeps its state in the caller's velocity variable,
 * which must be passed back on the next call. Implicit conversions to and from Vector2 let 2D code
 * reuse these routines. As with Vector2, == is approximate and Equals is exact.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tovra.Engine;

/// <summary>A 3D vector or point with the fields and helpers game code expects.</summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float kEpsilon = 1e-5f;

    /// <summary>
    /// The indexer counts floats onward from x, so x, y and z must stay adjacent and in this order.
    /// </summary>
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public float this[int index]
    {
        readonly get
        {
            // As unsigned, a negative index becomes very large, so this one comparison rejects
            // both ends of the range.
            if ((uint)index >= 3u)
            {
                throw new IndexOutOfRangeException("Invalid Vector3 index.");
            }
            // The components are laid out in index order, so the one asked for is read in place.
            return Unsafe.Add(ref Unsafe.AsRef(in x), index);
        }
        set
        {
            if ((uint)index >= 3u)
            {
                throw new IndexOutOfRangeException("Invalid Vector3 index.");
            }
            Unsafe.Add(ref x, index) = value;
        }
    }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public readonly float sqrMagnitude => (x * x) + (y * y) + (z * z);
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    public readonly Vector3 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>
    /// Replaces this vector, whereas the normalized property leaves it alone and returns a copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Scale(Vector3 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
    }

    public static Vector3 Normalize(Vector3 value)
    {
        // Lengths of kEpsilon or less give zero rather than a direction made mostly of rounding
        // error, so callers must be ready for a result that is not unit length.
        var mag = value.magnitude;
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z);

    public static Vector3 Cross(Vector3 a, Vector3 b)
    {
        // Perpendicular to both inputs, with length |a||b|sin of the angle between them, so
        // parallel inputs give zero. Order matters: right cross up is forward, while up cross
        // right is back.
        return new((a.y * b.z) - (a.z * b.y), (a.z * b.x) - (a.x * b.z), (a.x * b.y) - (a.y * b.x));
    }

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        return new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t), a.z + ((b.z - a.z) * t));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sqr = delta.sqrMagnitude;
        // Returning target itself makes the final step land exactly, and catches a zero distance
        // before the division. A negative step never snaps; it moves away from the target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }
        return current + (delta / MathF.Sqrt(sqr) * maxDistanceDelta);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = Dot(onNormal, onNormal);
        // True just for a squared length of zero, where the division below would give NaN.
        if (sqr < float.Epsilon)
        {
            return zero;
        }
        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var sqr = Dot(planeNormal, planeNormal);
        if (sqr < float.Epsilon)
        {
            return vector;
        }
        // Since the normal's squared length is divided out, it need not be unit length. (1, 2, 3)
        // with normal (0, 5, 0) loses 10 / 25 of that normal and gives (1, 0, 3).
        return vector - (planeNormal * (Dot(vector, planeNormal) / sqr));
    }

    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal)
    {
        // Flips the component along inNormal, which must be unit length: (1, -1, 0) off up becomes
        // (1, 1, 0).
        return inDirection - (2f * Dot(inNormal, inDirection) * inNormal);
    }

    /// <summary>The unsigned angle in degrees between two vectors (0 if either is near zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        // Keeps rounding error from handing Acos a value outside -1 to 1, which would give NaN.
        var dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by the rotation sense about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        // The cross product points to one side of the plane of the two vectors, and the dot tells
        // whether axis is on that side. From right to up is +90 about forward and -90 about back.
        var sign = Mathf.Sign(Dot(axis, Cross(from, to)));
        return unsigned * sign;
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sqr = vector.sqrMagnitude;
        // Comparing squares avoids a root for vectors already short enough. SmoothDamp may pass an
        // infinite limit, which never triggers the scaling.
        if (sqr > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqr) * maxLength;
        }
        return vector;
    }

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    /// <summary>Spherical interpolation: direction rotates, length interpolates linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var magA = a.magnitude;
        var magB = b.magnitude;
        // A vector this short has no usable direction to rotate, so plain interpolation is used
        // instead.
        if (magA < kEpsilon || magB < kEpsilon)
        {
            return LerpUnclamped(a, b, t);
        }
        var dirA = a / magA;
        var dirB = b / magB;
        var dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        // Length is blended apart from direction: lengths 1 and 3 at t 0.5 give 2.
        var length = magA + ((magB - magA) * t);
        // Below about 1.8 degrees the cross product is too short to give a dependable axis.
        // Blending the directions is nearly the same as rotating there, and normalising restores
        // unit length.
        if (dot > 0.9995f)
        {
            return Normalize(LerpUnclamped(dirA, dirB, t)) * length;
        }
        var theta = MathF.Acos(dot);
        Vector3 axis;
        // The cross product also vanishes near 180 degrees, so an axis is built from dirA and a
        // helper. The helper is right unless dirA already lies close to the x axis, when up is
        // used, so the two are never parallel.
        if (dot < -0.9995f)
        {
            // Opposite directions: any perpendicular axis is a valid shortest path.
            axis = Cross(dirA, MathF.Abs(dirA.x) < 0.9f ? right : up);
            // dirA and the helper are not generally at right angles, so their cross product can be
            // shorter than 1.
            axis.Normalize();
        }
        else
        {
            // The angle checks above keep this cross product's length at roughly 0.03 or more,
            // well over kEpsilon, so Normalize does not fall back to zero.
            axis = Normalize(Cross(dirA, dirB));
        }
        // theta is in radians and is converted to degrees for AngleAxis. dirA is a unit vector, so
        // multiplying by length afterwards sets the final size.
        var rotated = Quaternion.AngleAxis(theta * t * Mathf.Rad2Deg, axis) * dirA;
        return rotated * length;
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring. From 0 to 10 at rest, with
    /// smoothTime 1, deltaTime 0.5 and no speed limit, omega is 2, exp about 0.368, the result
    /// about 2.63 and the new velocity about 7.37.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps the division for omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        // target is overwritten below, but the overshoot test needs the real one.
        var originalTo = target;
        // Speed is limited by shortening the gap the spring sees: maxSpeed 10 with smoothTime 0.5
        // allows a gap of 5. target is then moved to match that shortened gap.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        var temp = (currentVelocity + (omega * change)) * deltaTime;
        // temp must be computed first, because it depends on the velocity from before this update.
        currentVelocity = (currentVelocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // Positive when the output lies beyond the real target as seen from current, meaning the
        // step overshot.
        if (Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            // output has just been set to the target, so the difference is zero and the velocity
            // resets to zero for any non-zero deltaTime.
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float deltaTime)
    {
        // An infinite maxSpeed makes the gap limit infinite, so the spring sees the full distance.
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, float.PositiveInfinity, deltaTime);
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector3 lhs, Vector3 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 lhs, Vector3 rhs) => !(lhs == rhs);

    /// <summary>
    /// Drops z silently, so a Vector3 can be passed where a Vector2 is expected without a cast.
    /// Going from Vector2 to Vector3 and back loses nothing.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);

    /// <summary>Exact component equality (consistent with <see cref="GetHashCode"/>); == is the approximate test.</summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    /// <summary>
    /// The pattern matches the boxed type exactly and ignores the implicit conversions, so a boxed
    /// Vector2 is never equal.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)})";
    }
}
