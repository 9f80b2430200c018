/*
 * Stores a 2D rectangle as a corner plus a signed size, and derives its edges, centre and hit
 * tests from those four floats. Width and height may be negative: the xMin, xMax, yMin and yMax
 * getters sort the two edges, and Contains and Overlaps work from the sorted values. The property
 * setters write back into the same four fields, so moving one edge can change both position and
 * size. Equality is exact per field, unlike the approximate == of Vector2.
 */
using System.Globalization;

namespace Tovra.Engine;

/// <summary>An axis-aligned 2D rectangle: position (x, y) is its minimum corner.</summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    /// <summary>
    /// With a negative width this is the right-hand edge, not the left: x 5 and width -3 span 2 to
    /// 5. Read xMin when the smaller edge is needed; y and height behave the same way.
    /// </summary>
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
    {
        x = position.x;
        y = position.y;
        width = size.x;
        height = size.y;
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The corners are not sorted, so an xmax below xmin gives a negative width. Corners (1, 2) and
    /// (4, 6) give position (1, 2) and size (3, 4).
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float newX, float newY, float newWidth, float newHeight)
    {
        x = newX;
        y = newY;
        width = newWidth;
        height = newHeight;
    }

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>Moves the rectangle so its centre is at the given point, keeping its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + (width / 2f), y + (height / 2f));
        set
        {
            // Uses the current width, so when both change, set the size first; a later size change
            // grows from x and shifts the centre. With width 4, a centre of 10 puts x at 8.
            x = value.x - (width / 2f);
            y = value.y - (height / 2f);
        }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>Setting keeps <see cref="xMax"/> fixed.</summary>
    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        set
        {
            // The far edge must be read before x changes, because xMax is computed from x. From x
            // 2 and width 3, setting 4 keeps the edge at 5 and leaves width 1.
            var oldMax = xMax;
            x = value;
            width = oldMax - x;
        }
    }

    /// <summary>Setting keeps <see cref="yMax"/> fixed.</summary>
    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set
        {
            var oldMax = yMax;
            y = value;
            height = oldMax - y;
        }
    }

    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        // Measured from x, which stays put; a value below x makes the width negative.
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>Min edges inclusive, max edges exclusive.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// The explicit Vector2 matters: passing the Vector3 straight on would pick this same overload
    /// and recurse without end. z is ignored.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        if (!allowInverse)
        {
            return Contains(point);
        }
        return OrderMinMax(this).Contains(point);
    }

    public readonly bool Overlaps(Rect other)
    {
        // Strict comparisons mean rectangles that merely share an edge do not overlap: spans 0 to
        // 2 and 2 to 4 give false.
        return other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;
    }

    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (!allowInverse)
        {
            return Overlaps(other);
        }
        return OrderMinMax(this).Overlaps(OrderMinMax(other));
    }

    /// <summary>
    /// Rewrites a rectangle so both sizes are non-negative while covering the same area. The
    /// argument is a copy, so the caller's value is untouched.
    /// </summary>
    private static Rect OrderMinMax(Rect rect)
    {
        if (rect.width < 0f)
        {
            // The corner has to move while the width is still negative. x 5 and width -3 become x
            // 2 and width 3.
            rect.x += rect.width;
            rect.width = -rect.width;
        }
        if (rect.height < 0f)
        {
            rect.y += rect.height;
            rect.height = -rect.height;
        }
        return rect;
    }

    /// <summary>
    /// Maps a fraction along each axis to a position between x and xMax: x 10, width 20 and
    /// fraction 0.25 give 15. PointToNormalized goes the other way.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates)
    {
        return new(
            Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
            Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));
    }

    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point)
    {
        return new(
            Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
            Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));
    }

    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so a rectangle holding NaN still equals itself,
    /// also through ==, which calls this method.
    /// </summary>
    public readonly bool Equals(Rect other) => x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"(x:{x.ToString(format, formatProvider)}, y:{y.ToString(format, formatProvider)}, width:{width.ToString(format, formatProvider)}, height:{height.ToString(format, formatProvider)})";
    }
}
