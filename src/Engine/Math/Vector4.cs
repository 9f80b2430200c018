/*
 * Provides a mutable 4D float vector whose arithmetic treats w as a plain fourth component, with
 * no special meaning for points or directions. Interpolation, stepping and projection follow the
 * same patterns as in the smaller vectors, and the length-based ones rest on Dot or sqrMagnitude.
 * Implicit conversions link it to Vector2 and Vector3, filling missing components with zero on the
 * way in and dropping extras on the way out. Comparison with == allows a small distance, while
 * Equals and GetHashCode work on exact components.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tovra.Engine;

/// <summary>A 4D vector with the fields and helpers game code expects.</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>Vectors shorter than this normalise to zero.</summary>
    public const float kEpsilon = 1e-5f;

    /// <summary>
    /// The order of these four fields is part of the indexer's contract: index 0 is x and index 3
    /// is w, found by offset from x. Adding a field between them would make indices return the
    /// wrong value.
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Leaves w at 0, matching the implicit conversion from Vector3.
    /// </summary>
    public Vector4(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        w = 0f;
    }

    public float this[int index]
    {
        readonly get
        {
            // Casting to uint turns -1 into 4294967295, so one test covers negative and too large
            // indices. It has to run before the unchecked Unsafe.Add, which would otherwise reach
            // memory outside the struct.
            if ((uint)index >= 4u)
            {
                throw new IndexOutOfRangeException("Invalid Vector4 index.");
            }
            // The components are laid out in index order, so the one asked for is read in place.
            return Unsafe.Add(ref Unsafe.AsRef(in x), index);
        }
        set
        {
            if ((uint)index >= 4u)
            {
                throw new IndexOutOfRangeException("Invalid Vector4 index.");
            }
            Unsafe.Add(ref x, index) = value;
        }
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Includes w, so a vector converted from Vector3 keeps its length, but setting w afterwards
    /// changes it.
    /// </summary>
    public readonly float sqrMagnitude => (x * x) + (y * y) + (z * z) + (w * w);
    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);
    public readonly Vector4 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>
    /// Assigns the whole struct, so a zero or very short vector is overwritten with zero.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Scale(Vector4 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
        w *= scale.w;
    }

    public static Vector4 Normalize(Vector4 value)
    {
        var mag = value.magnitude;
        // w is scaled along with the rest: (2, 2, 2, 2) has length 4 and becomes 0.5 in each
        // component.
        return mag > kEpsilon ? value / mag : zero;
    }

    public static float Dot(Vector4 a, Vector4 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z) + (a.w * b.w);
    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;
    public static float Magnitude(Vector4 v) => v.magnitude;
    public static float SqrMagnitude(Vector4 v) => v.sqrMagnitude;

    /// <summary>
    /// t passes through Mathf.Clamp01 first; call LerpUnclamped when extrapolation past a or b is
    /// wanted.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t)
    {
        return new(a.x + ((b.x - a.x) * t), a.y + ((b.y - a.y) * t), a.z + ((b.z - a.z) * t), a.w + ((b.w - a.w) * t));
    }

    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sqr = delta.sqrMagnitude;
        // Handles arrival and zero distance together, so the division below has a non-zero length.
        // A negative step skips the arrival test, since its square would look like a positive
        // reach.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }
        // From zero towards (2, 2, 2, 2), a distance of 4, a step of 1 gives 0.5 in each
        // component.
        return current + (delta / MathF.Sqrt(sqr) * maxDistanceDelta);
    }

    /// <summary>
    /// Multiplies per component; the * operators on this type take a float instead.
    /// </summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    /// <summary>
    /// Returns the part of a that lies along b, which may have any non-zero length. (1, 2, 3, 4) on
    /// (0, 0, 0, 2) has dot 8 and squared length 4, giving (0, 0, 0, 4). A zero b gives zero rather
    /// than NaN.
    /// </summary>
    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        var sqr = Dot(b, b);
        return sqr < float.Epsilon ? zero : b * (Dot(a, b) / sqr);
    }

    /// <summary>
    /// Works per component, so the result can mix both inputs and equal neither: (1, 5, 0, 0) and
    /// (3, 2, 0, 0) give (1, 2, 0, 0).
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));
    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// A zero divisor gives infinities or NaN instead of an exception, so callers such as Normalize
    /// test the length first.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>Approximate: true when the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs) => (lhs - rhs).sqrMagnitude < 1e-10f;
    /// <summary>
    /// Defined as the negation of ==, so the two cannot disagree, and a NaN component makes vectors
    /// unequal.
    /// </summary>
    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    /// <summary>
    /// w is discarded, not divided through: (2, 4, 6, 2) becomes (2, 4, 6), not (1, 2, 3). Because
    /// the conversion is implicit, this can happen in a plain assignment or argument.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0f, 0f);
    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>Exact component equality (consistent with <see cref="GetHashCode"/>); == is the approximate test.</summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    /// <summary>
    /// False for null and for other boxed vector types, even those that convert implicitly to
    /// Vector4.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    /// <summary>
    /// Built from exact components to agree with Equals; vectors that are merely close under == may
    /// land in different hash buckets.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // Null arguments fall back to two decimals and the invariant culture, so default output
        // does not vary with the machine's regional settings.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
