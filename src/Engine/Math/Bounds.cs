/*
 * Describes a box by centre and extents and derives its corners on demand. Changes to a corner and
 * growth around a point go through SetMinMax, which turns two corners back into the stored form.
 * The queries compare derived corners and count the faces as part of the box. They expect extents
 * of zero or more, since nothing here reorders swapped corners.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>An axis-aligned bounding box stored as centre and half-size (extents).</summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    private Vector3 m_Center;
    private Vector3 m_Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        m_Center = center;
        m_Extents = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => m_Center;
        set => m_Center = value;
    }

    public Vector3 size
    {
        readonly get => m_Extents * 2f;
        set => m_Extents = value * 0.5f;
    }

    public Vector3 extents
    {
        readonly get => m_Extents;
        set => m_Extents = value;
    }

    public Vector3 min
    {
        readonly get => m_Center - m_Extents;
        // The opposite corner is read before anything is written, so it stays put: a box from -1
        // to 1 given a min of -3 gets extents 2 and centre -1.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => m_Center + m_Extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is computed from them: corners 2 and 6 give
        // extents 2, then centre 4.
        m_Extents = (max - min) * 0.5f;
        m_Center = min + m_Extents;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing it to 5 gives 0 to 5. Start from the
    /// first point to leave the origin out.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        // Two opposite corners are enough, as both boxes are aligned to the same axes.
        Encapsulate(bounds.m_Center - bounds.m_Extents);
        Encapsulate(bounds.m_Center + bounds.m_Extents);
    }

    /// <summary>Grows the size by <paramref name="amount"/> along every axis (extents by half of it).</summary>
    public void Expand(float amount)
    {
        amount *= 0.5f;
        m_Extents += new Vector3(amount, amount, amount);
    }

    public void Expand(Vector3 amount) => m_Extents += amount * 0.5f;

    /// <summary>True when the point lies inside or on the box.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        var lo = min;
        var hi = max;
        var olo = bounds.min;
        var ohi = bounds.max;
        return lo.x <= ohi.x && hi.x >= olo.x && lo.y <= ohi.y && hi.y >= olo.y && lo.z <= ohi.z && hi.z >= olo.z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Min(Vector3.Max(point, min), max);

    /// <summary>
    /// Zero for a point in the box. For a box from -1 to 1, the point (3, 0, 0) has closest point
    /// (1, 0, 0) and result 4, to be compared with a squared radius.
    /// </summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Slab test; <paramref name="distance"/> is the entry distance along the ray (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // The range of ray parameters inside all slabs seen so far, narrowed axis by axis. For a
        // box from -1 to 1 and a ray from (-5, 0, 0) along +x, it becomes 4 to 6, so the distance
        // is 4.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var lo = min;
        var hi = max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.origin[axis];
            var d = ray.direction[axis];
            // A ray parallel to the slab never crosses its faces, so the origin alone decides, and
            // a division by nearly zero is avoided.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[axis] || o > hi[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (lo[axis] - o) / d;
            var t2 = (hi[axis] - o) / d;
            // A negative direction meets the high face first, so the two are swapped to keep t1 as
            // the entry.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0f;
                return false;
            }
        }
        // The exit lies behind the origin, so the whole box does.
        if (tMax < 0f)
        {
            distance = 0f;
            return false;
        }
        distance = MathF.Max(tMin, 0f);
        return true;
    }

    public static bool operator ==(Bounds lhs, Bounds rhs) => lhs.m_Center == rhs.m_Center && lhs.m_Extents == rhs.m_Extents;
    public static bool operator !=(Bounds lhs, Bounds rhs) => !(lhs == rhs);

    public readonly bool Equals(Bounds other) => m_Center.Equals(other.m_Center) && m_Extents.Equals(other.m_Extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(m_Center, m_Extents);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"Center: {m_Center.ToString(format, formatProvider)}, Extents: {m_Extents.ToString(format, formatProvider)}";
    }
}
