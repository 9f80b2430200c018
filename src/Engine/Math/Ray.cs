/*
 * Holds an origin and a direction and finds points along the line, normalising the direction in
 * both the constructor and the setter so that GetPoint can treat its argument as a true distance.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public struct Ray : IFormattable
{
    private Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        m_Direction = direction.normalized;
    }

    public Vector3 origin { get; set; }

    /// <summary>Always unit length (or zero); assigned values are normalised.</summary>
    public Vector3 direction
    {
        readonly get => m_Direction;
        set => m_Direction = value.normalized;
    }

    /// <summary>
    /// Origin (1, 0, 0) with direction (0, 0, 5) stores (0, 0, 1), so distance 2 gives (1, 0, 2); a
    /// negative distance lies behind the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + (m_Direction * distance);

    public override readonly string ToString() => ToString(null, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"Origin: {origin.ToString(format, formatProvider)}, Dir: {m_Direction.ToString(format, formatProvider)}";
    }
}
