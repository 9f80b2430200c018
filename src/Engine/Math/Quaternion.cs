/*
 * Represents 3D rotations as four floats, converts them to and from Euler angles, angle and axis,
 * look directions and basis vectors, and combines and blends them. Static methods do the
 * arithmetic and return new values; mutators such as SetLookRotation assign a static result to
 * this. LookRotation builds an axis frame for FromBasis or falls back to FromToRotation, while
 * RotateTowards goes through Angle and SlerpUnclamped. Several formulas presume unit length, which
 * the constructor, Set and the indexer do not enforce, so code writing raw components must call
 * Normalize before rotating vectors or measuring angles.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tovra.Engine;

/// <summary>A rotation, stored as a unit quaternion (x, y, z imaginary; w real).</summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    /// <summary>Dot-product tolerance: rotations whose dot exceeds 1 - kEpsilon are the same.</summary>
    public const float kEpsilon = 0.000001f;

    /// <summary>
    /// The declaration order x, y, z, w is load-bearing: the indexer steps from x by offset, so
    /// reordering or inserting a field changes what each index reads.
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public float this[int index]
    {
        readonly get
        {
            // The unsigned cast turns a negative index into a huge value, so one comparison
            // rejects both ends before the unchecked Unsafe.Add.
            if ((uint)index >= 4u)
            {
                throw new IndexOutOfRangeException("Invalid Quaternion index.");
            }
            // The components are laid out in index order, so the one asked for is read in place.
            return Unsafe.Add(ref Unsafe.AsRef(in x), index);
        }
        set
        {
            if ((uint)index >= 4u)
            {
                throw new IndexOutOfRangeException("Invalid Quaternion index.");
            }
            Unsafe.Add(ref x, index) = value;
        }
    }

    /// <summary>
    /// Differs from default(Quaternion), whose w is 0 and which therefore has no length.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    public readonly Quaternion normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);

    public static Quaternion Normalize(Quaternion q)
    {
        var mag = MathF.Sqrt(Dot(q, q));
        // A length near zero carries no direction, and dividing by it would give infinities or
        // NaN, so identity stands in.
        if (mag < Mathf.Epsilon)
        {
            return identity;
        }
        return new(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    /// <summary>Euler angles in degrees, each in [0, 360); applying Z, then X, then Y reproduces the rotation.</summary>
    public Vector3 eulerAngles
    {
        readonly get => ToEulerDegrees(this);
        set => this = Euler(value);
    }

    /// <summary>Rotation by z degrees about Z, then x about X, then y about Y (order: q = qY * qX * qZ).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // A quaternion holds the sine and cosine of half the angle. Euler(0, 90, 0) has hy at 45
        // degrees and gives about (0, 0.7071, 0, 0.7071).
        var hx = x * Mathf.Deg2Rad * 0.5f;
        var hy = y * Mathf.Deg2Rad * 0.5f;
        var hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    private static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Work in double: the pitch is ill-conditioned near +/-90 degrees.
        double qx = q.x, qy = q.y, qz = q.z, qw = q.w;
        var norm = (qx * qx) + (qy * qy) + (qz * qz) + (qw * qw);
        if (norm < 1e-20)
        {
            return Vector3.zero;
        }
        // Dividing by the squared length cancels any scale, so a quaternion that is not quite unit
        // still yields a proper rotation matrix.
        var s = 2.0 / norm;
        // Rotation matrix of R = Ry * Rx * Rz: m12 = -sin(x), m02 = sin(y)cos(x), m22 = cos(y)cos(x),
        // m10 = cos(x)sin(z), m11 = cos(x)cos(z).
        var m00 = 1.0 - (s * ((qy * qy) + (qz * qz)));
        var m01 = s * ((qx * qy) - (qw * qz));
        var m02 = s * ((qx * qz) + (qw * qy));
        var m10 = s * ((qx * qy) + (qw * qz));
        var m11 = 1.0 - (s * ((qx * qx) + (qz * qz)));
        var m12 = s * ((qy * qz) - (qw * qx));
        var m22 = 1.0 - (s * ((qx * qx) + (qy * qy)));

        // Rounding can push the sine slightly past 1, hence the clamp.
        var sinX = Math.Clamp(-m12, -1.0, 1.0);
        // The root is never negative, which keeps the pitch within -90 to 90 degrees and gives
        // each rotation away from the poles a single set of angles.
        var cosX = Math.Sqrt((m10 * m10) + (m11 * m11));
        double ex, ey, ez;
        if (cosX > 1e-5)
        {
            ex = Math.Atan2(sinX, cosX);
            // cos(x) is a positive common factor of both arguments, so it drops out of the ratio.
            // For a 90 degree turn about Y, m02 is 1 and m22 is 0, giving 90.
            ey = Math.Atan2(m02, m22);
            ez = Math.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: only y - z (pitch +90) or y + z (pitch -90) is defined; put it all in y.
            ex = sinX > 0 ? Math.PI / 2 : -Math.PI / 2;
            ez = 0.0;
            // At pitch +90 the matrix reduces to m00 = cos(y - z) and m01 = sin(y - z); at -90 to
            // m00 = cos(y + z) and m01 = -sin(y + z), hence the changed sign.
            ey = sinX > 0 ? Math.Atan2(m01, m00) : Math.Atan2(-m01, m00);
        }
        return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
    }

    private static float WrapDegrees(double radians)
    {
        // The remainder keeps the sign of its left operand, so -90 stays -90 here and becomes 270
        // below.
        var degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0)
        {
            degrees += 360.0;
        }
        var result = (float)degrees;
        // A tiny negative angle such as -1e-10 becomes just under 360 in double but rounds to 360
        // as a float; returning 0 keeps the result below 360.
        return result >= 360f ? 0f : result;
    }

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var mag = axis.magnitude;
        if (mag < Vector3.kEpsilon)
        {
            return identity;
        }
        var half = angle * Mathf.Deg2Rad * 0.5f;
        // Dividing by the axis length here normalises the axis in the same step, so callers may
        // pass one of any length above the threshold.
        var s = MathF.Sin(half) / mag;
        return new(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalize(this);
        // q and -q are the same rotation; choosing w >= 0 keeps the angle within 0 to 180. A 270
        // degree turn about +Y comes out as 90 about -Y.
        if (q.w < 0f)
        {
            q = new(-q.x, -q.y, -q.z, -q.w);
        }
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (q.w * q.w)));
        // For a unit quaternion sinHalf is the length of the imaginary part. Near zero there is no
        // rotation and no defined axis, so an arbitrary unit axis is returned.
        axis = sinHalf < 1e-6f ? Vector3.right : new Vector3(q.x / sinHalf, q.y / sinHalf, q.z / sinHalf);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The rotation whose +Z faces <paramref name="forward"/> and whose +Y is as close as possible to <paramref name="upwards"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = Vector3.Normalize(forward);
        // A normalised direction has squared length 1, so a value below 0.5 means forward had no
        // usable direction.
        if (f.sqrMagnitude < 0.5f)
        {
            return identity;
        }
        var r = Vector3.Cross(upwards, f);
        // upwards is not normalised first, so a zero or extremely short one also takes this
        // fallback.
        if (r.sqrMagnitude < 1e-12f)
        {
            // Up parallel to forward: no roll is defined, take the shortest arc from +Z.
            return FromToRotation(Vector3.forward, f);
        }
        r.Normalize();
        // f and r are perpendicular unit vectors, so u is already unit length. The operand order
        // matters: +Z cross +X gives +Y, and swapping them would mirror the basis.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public void SetLookRotation(Vector3 view) => this = LookRotation(view);
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>Converts an orthonormal basis (matrix columns) into a quaternion.</summary>
    internal static Quaternion FromBasis(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float m00 = c0.x, m10 = c0.y, m20 = c0.z;
        float m01 = c1.x, m11 = c1.y, m21 = c1.z;
        float m02 = c2.x, m12 = c2.y, m22 = c2.z;
        // For a rotation matrix the trace equals 4w² - 1. The branches pick a component that is
        // safely away from zero to divide by, s being four times it; the others follow from sums
        // and differences of mirrored elements. A half turn about X has diagonal (1, -1, -1), so s
        // is 4 and the result is (1, 0, 0, 0).
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var a = Vector3.Normalize(fromDirection);
        var b = Vector3.Normalize(toDirection);
        if (a.sqrMagnitude < 0.5f || b.sqrMagnitude < 0.5f)
        {
            return identity;
        }
        var dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
        {
            return identity;
        }
        // For opposite directions both the cross product and 1 + dot vanish, so a perpendicular
        // axis is built instead. Switching the helper from right to up when a lies close to X
        // keeps that cross product from collapsing.
        if (dot <= -1f + 1e-6f)
        {
            var axis = Vector3.Cross(a, MathF.Abs(a.x) < 0.9f ? Vector3.right : Vector3.up);
            return AngleAxis(180f, axis);
        }
        var c = Vector3.Cross(a, b);
        // With t the angle between them, (sin t * axis, 1 + cos t) is the half-angle quaternion
        // scaled by 2cos(t/2), so normalising suffices without trigonometry. From +X to +Y gives
        // (0, 0, 1, 1), a 90 degree turn about Z.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    public static Quaternion Inverse(Quaternion rotation)
    {
        var n = Dot(rotation, rotation);
        if (n < Mathf.Epsilon)
        {
            return identity;
        }
        // Conjugate over squared length, which also inverts a non-unit quaternion: (0, 0, 0, 2)
        // gives (0, 0, 0, 0.5).
        return new(-rotation.x / n, -rotation.y / n, -rotation.z / n, rotation.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z) + (a.w * b.w);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value makes q and -q zero degrees apart, although == calls them unequal.
        // The minimum keeps rounding from sending Acos out of range.
        var dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        // The tolerance reports angles under roughly 0.16 degrees as exactly 0, which
        // RotateTowards tests for.
        return dot > 1f - kEpsilon ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shortest path.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Dot(a, b);
        // Negating b leaves its rotation unchanged but makes the blend take the shorter arc.
        if (dot < 0f)
        {
            dot = -dot;
            b = new(-b.x, -b.y, -b.z, -b.w);
        }
        float wa, wb;
        // As the arc shrinks sinTheta approaches zero and the division below loses accuracy;
        // linear weights are nearly identical there.
        if (dot > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            var theta = MathF.Acos(MathF.Min(dot, 1f));
            var sinTheta = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sinTheta;
            wb = MathF.Sin(t * theta) / sinTheta;
        }
        return Normalize(new Quaternion((wa * a.x) + (wb * b.x), (wa * a.y) + (wb * b.y), (wa * a.z) + (wb * b.z), (wa * a.w) + (wb * b.w)));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised linear interpolation along the shortest path.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f)
        {
            b = new(-b.x, -b.y, -b.z, -b.w);
        }
        // The straight blend cuts inside the unit sphere, so it must be normalised. Unlike
        // SlerpUnclamped, it does not turn at constant speed as t advances.
        return Normalize(new Quaternion(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t), a.z + ((b.z - a.z) * t), a.w + ((b.w - a.w) * t)));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // Returning early also avoids dividing by zero below.
        if (angle == 0f)
        {
            return to;
        }
        // The fraction is the allowed step over the remaining angle: 30 of 90 degrees gives a
        // third. The cap at 1 prevents overshooting the target.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// Hamilton product: the result applies rhs first, then lhs, so order matters. It is not
    /// renormalised, and rounding drift can build up over long chains.
    /// </summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs)
    {
        return new(
            (lhs.w * rhs.x) + (lhs.x * rhs.w) + (lhs.y * rhs.z) - (lhs.z * rhs.y),
            (lhs.w * rhs.y) + (lhs.y * rhs.w) + (lhs.z * rhs.x) - (lhs.x * rhs.z),
            (lhs.w * rhs.z) + (lhs.z * rhs.w) + (lhs.x * rhs.y) - (lhs.y * rhs.x),
            (lhs.w * rhs.w) - (lhs.x * rhs.x) - (lhs.y * rhs.y) - (lhs.z * rhs.z));
    }

    /// <summary>
    /// Expands the same matrix terms as Matrix4x4.Rotate and applies them to the point. Unit length
    /// is presumed: a 90 degree turn about Y takes (0, 0, 1) to (1, 0, 0).
    /// </summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        var x2 = rotation.x * 2f;
        var y2 = rotation.y * 2f;
        var z2 = rotation.z * 2f;
        var xx = rotation.x * x2;
        var yy = rotation.y * y2;
        var zz = rotation.z * z2;
        var xy = rotation.x * y2;
        var xz = rotation.x * z2;
        var yz = rotation.y * z2;
        var wx = rotation.w * x2;
        var wy = rotation.w * y2;
        var wz = rotation.w * z2;
        return new(
            ((1f - (yy + zz)) * point.x) + ((xy - wz) * point.y) + ((xz + wy) * point.z),
            ((xy + wz) * point.x) + ((1f - (xx + zz)) * point.y) + ((yz - wx) * point.z),
            ((xz - wy) * point.x) + ((yz + wx) * point.y) + ((1f - (xx + yy)) * point.z));
    }

    // Rotations are equal when their dot product exceeds 1 - 1e-6 (q and -q compare unequal).
    public static bool operator ==(Quaternion lhs, Quaternion rhs) => Dot(lhs, rhs) > 1f - kEpsilon;
    public static bool operator !=(Quaternion lhs, Quaternion rhs) => !(lhs == rhs);

    /// <summary>Exact component equality (consistent with <see cref="GetHashCode"/>); == is the approximate test.</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    /// <summary>
    /// Hashes exact components to match Equals, so two values that are == can still hash
    /// differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F5";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
