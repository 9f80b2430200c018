/*
 * Stores a plane as a normal and an offset, and answers side, distance, projection and ray
 * queries. The constructors normalise the normal, and GetDistanceToPoint, on which the side and
 * projection methods rest, gives true distances only while it has unit length. The struct is
 * mutable, so changes affect only the copy they are made on.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>A plane: points p with Dot(normal, p) + distance == 0; the normal side is "positive".</summary>
public struct Plane : IFormattable
{
    private Vector3 m_Normal;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        m_Normal = inNormal.normalized;
        // Must use the normalised normal. For normal (0, 2, 0) and point (0, 3, 0), the offset is
        // -3.
        distance = -Vector3.Dot(m_Normal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        // Only the normal is rescaled, so d must already be measured along the unit normal: (0, 2,
        // 0) with d = -6 is the plane y = 6, not y = 3.
        m_Normal = inNormal.normalized;
        distance = d;
    }

    /// <summary>The plane through three points, with normal = normalize((b - a) x (c - a)).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        // The order of the points decides which side is positive; swapping two of them flips the
        // normal. Points on one line give a zero cross product and so define no plane.
        m_Normal = Vector3.Cross(b - a, c - a).normalized;
        distance = -Vector3.Dot(m_Normal, a);
    }

    public Vector3 normal
    {
        readonly get => m_Normal;
        // Stored as given, so the caller must supply a unit vector; distance is left untouched.
        set => m_Normal = value;
    }

    public float distance { get; set; }

    public readonly Plane flipped => new(-m_Normal, -distance);

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint)
    {
        m_Normal = inNormal.normalized;
        distance = -Vector3.Dot(m_Normal, inPoint);
    }

    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    public void Flip()
    {
        m_Normal = -m_Normal;
        distance = -distance;
    }

    public void Translate(Vector3 translation) => distance += Vector3.Dot(m_Normal, translation);

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(m_Normal, point) + distance;

    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 inPt0, Vector3 inPt1)
    {
        var d0 = GetDistanceToPoint(inPt0);
        var d1 = GetDistanceToPoint(inPt1);
        // Points lying on the plane count with the negative side, in line with GetSide.
        return (d0 > 0f && d1 > 0f) || (d0 <= 0f && d1 <= 0f);
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - (m_Normal * GetDistanceToPoint(point));

    /// <summary>Intersects a ray; <paramref name="enter"/> is the signed distance along it (0 when parallel). True only for hits in front of the origin.</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.direction, m_Normal);
        var ndot = -Vector3.Dot(ray.origin, m_Normal) - distance;
        if (Mathf.Approximately(vdot, 0f))
        {
            enter = 0f;
            return false;
        }
        // For the plane y = 0, a ray from (0, 5, 0) along (0, -1, 0) gives -5 / -1 = 5. A plane
        // behind the origin leaves a negative enter with a false result, and an origin on the
        // plane gives 0 and false.
        enter = ndot / vdot;
        return enter > 0f;
    }

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(normal:{m_Normal.ToString(format, formatProvider)}, distance:{distance.ToString(format, formatProvider)})";
    }
}
