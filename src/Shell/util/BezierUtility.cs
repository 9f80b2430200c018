using Tovra.Engine;

namespace TovraGame;

/// <summary>
/// Cubic Bezier segments (points, splits, nearest points by recursive halving) and sampled quadratic curves in
/// the plane. Note the argument orders: <see cref="BezierPoint"/> takes (P0, P1, P2, P3), the others
/// (P0, P3, P1, P2). The nearest-point search shares a scratch array: main thread only.
/// </summary>
public static class BezierUtility
{
    private const float Error = 0.001f;
    private const float ZeroLength = 1e-5f;

    private static readonly Vector3[] s_TempPoints = new Vector3[3];

    private static Vector2 originPos_Vec2;
    private static Vector2 destinationPos_Vec2;
    private static Vector2 factorPos_Vec2;

    /// <summary>The point at <paramref name="t"/> (not clamped).</summary>
    public static Vector3 BezierPoint(Vector3 startPosition, Vector3 startTangent, Vector3 endTangent, Vector3 endPosition, float t)
    {
        var s = 1f - t;
        return (s * s * s * startPosition) + (3f * s * s * t * startTangent) + (3f * s * t * t * endTangent) + (t * t * t * endPosition);
    }

    /// <summary>Splits the segment at <paramref name="t"/> (de Casteljau, not clamped) into its left and right halves.</summary>
    public static void SplitBezier(
        float t,
        Vector3 startPosition,
        Vector3 endPosition,
        Vector3 startRightTangent,
        Vector3 endLeftTangent,
        out Vector3 leftStartPosition,
        out Vector3 leftEndPosition,
        out Vector3 leftStartTangent,
        out Vector3 leftEndTangent,
        out Vector3 rightStartPosition,
        out Vector3 rightEndPosition,
        out Vector3 rightStartTangent,
        out Vector3 rightEndTangent)
    {
        var a = Vector3.LerpUnclamped(startPosition, startRightTangent, t);
        var m = Vector3.LerpUnclamped(startRightTangent, endLeftTangent, t);
        var d = Vector3.LerpUnclamped(endLeftTangent, endPosition, t);
        var b = Vector3.LerpUnclamped(a, m, t);
        var c = Vector3.LerpUnclamped(m, d, t);
        var e = Vector3.LerpUnclamped(b, c, t);
        leftStartPosition = startPosition;
        leftStartTangent = a;
        leftEndTangent = b;
        leftEndPosition = e;
        rightStartPosition = e;
        rightStartTangent = c;
        rightEndTangent = d;
        rightEndPosition = endPosition;
    }

    /// <summary>The point of the segment nearest to <paramref name="point"/>, searching both halves; <paramref name="t"/> is its parameter.</summary>
    public static Vector3 ClosestPointOnCurve(Vector3 point, Vector3 startPosition, Vector3 endPosition, Vector3 startTangent, Vector3 endTangent, out float t)
    {
        if (IsStraight(startPosition, endPosition, startTangent, endTangent, Error))
        {
            return ClosestPointToSegment(point, startPosition, endPosition, out t);
        }
        SplitBezier(0.5f, startPosition, endPosition, startTangent, endTangent,
            out var leftStart, out var leftEnd, out var leftStartTangent, out var leftEndTangent,
            out var rightStart, out var rightEnd, out var rightStartTangent, out var rightEndTangent);
        float leftFrom = 0f, leftTo = 0.5f, rightFrom = 0.5f, rightTo = 1f;
        var left = ClosestPointOnCurveIterative(point, leftStart, leftEnd, leftStartTangent, leftEndTangent, Error, ref leftFrom, ref leftTo);
        var right = ClosestPointOnCurveIterative(point, rightStart, rightEnd, rightStartTangent, rightEndTangent, Error, ref rightFrom, ref rightTo);
        if ((point - left).sqrMagnitude < (point - right).sqrMagnitude)
        {
            t = leftFrom;
            return left;
        }
        t = rightFrom;
        return right;
    }

    /// <summary>One halving search over the whole segment; <paramref name="t"/> is the start of the final interval.</summary>
    public static Vector3 ClosestPointOnCurveFast(Vector3 point, Vector3 startPosition, Vector3 endPosition, Vector3 startTangent, Vector3 endTangent, out float t)
    {
        float from = 0f, to = 1f;
        var result = ClosestPointOnCurveIterative(point, startPosition, endPosition, startTangent, endTangent, Error, ref from, ref to);
        t = from;
        return result;
    }

    /// <summary>
    /// <paramref name="calc_Count"/> points of the quadratic curve from <paramref name="origin"/> through the control
    /// point <paramref name="factorPos"/> to <paramref name="destination"/>; the origin itself is not among them.
    /// </summary>
    public static Vector2[] BezierPoints2D(Vector2 origin, Vector2 destination, Vector2 factorPos, int calc_Count)
    {
        originPos_Vec2 = origin;
        destinationPos_Vec2 = destination;
        factorPos_Vec2 = factorPos;
        var points = new Vector2[calc_Count];
        var step = 1f / calc_Count;
        var u = 0f;
        for (var i = 0; i < calc_Count; i++)
        {
            u += step;
            var clamped = Mathf.Clamp01(u);
            var a = Vector2.LerpUnclamped(originPos_Vec2, factorPos_Vec2, clamped);
            var b = Vector2.LerpUnclamped(factorPos_Vec2, destinationPos_Vec2, clamped);
            points[i] = Vector2.LerpUnclamped(a, b, clamped);
        }
        return points;
    }

    internal static Vector3 ClosestPointOnCurveIterative(
        Vector3 point,
        Vector3 startPosition,
        Vector3 endPosition,
        Vector3 startTangent,
        Vector3 endTangent,
        float sqrError,
        ref float startT,
        ref float endT)
    {
        while ((startPosition - endPosition).sqrMagnitude > sqrError)
        {
            if (IsStraight(startPosition, endPosition, startTangent, endTangent, sqrError))
            {
                var closest = ClosestPointToSegment(point, startPosition, endPosition, out var s);
                var moved = s * (endT - startT);
                startT += moved;
                endT -= moved;
                return closest;
            }
            SplitBezier(0.5f, startPosition, endPosition, startTangent, endTangent,
                out var leftStart, out var leftEnd, out var leftStartTangent, out var leftEndTangent,
                out var rightStart, out var rightEnd, out var rightStartTangent, out var rightEndTangent);
            s_TempPoints[0] = leftStart;
            s_TempPoints[1] = leftStartTangent;
            s_TempPoints[2] = leftEndTangent;
            var leftDistance = SqrDistanceToPolyLine(point, s_TempPoints);
            s_TempPoints[0] = rightEnd;
            s_TempPoints[1] = rightEndTangent;
            s_TempPoints[2] = rightStartTangent;
            var rightDistance = SqrDistanceToPolyLine(point, s_TempPoints);
            if (leftDistance < rightDistance)
            {
                (startPosition, endPosition, startTangent, endTangent) = (leftStart, leftEnd, leftStartTangent, leftEndTangent);
                endT -= (endT - startT) / 2f;
            }
            else
            {
                (startPosition, endPosition, startTangent, endTangent) = (rightStart, rightEnd, rightStartTangent, rightEndTangent);
                startT += (endT - startT) / 2f;
            }
        }
        return endPosition;
    }

    /// <summary>The nearest point of the segment and its fraction of the length; a segment of no length gives its start and 0.</summary>
    internal static Vector3 ClosestPointToSegment(Vector3 point, Vector3 segmentStart, Vector3 segmentEnd, out float t)
    {
        var full = segmentEnd - segmentStart;
        var length = full.magnitude;
        if (length <= ZeroLength)
        {
            // Otherwise t would be 0 / 0 and both results NaN.
            t = 0f;
            return segmentStart;
        }
        var s = Math.Clamp(Vector3.Dot(point - segmentStart, full / length), 0f, length);
        t = s / length;
        return segmentStart + (full * t);
    }

    internal static float SqrDistanceToSegment(Vector3 point, Vector3 segmentStart, Vector3 segmentEnd)
    {
        var full = segmentEnd - segmentStart;
        var length = full.magnitude;
        var direction = length > ZeroLength ? full / length : Vector3.zero;
        var a = point - segmentStart;
        var s = Vector3.Dot(a, direction);
        if (s <= 0f)
        {
            return a.sqrMagnitude;
        }
        if (s >= length)
        {
            return (point - segmentEnd).sqrMagnitude;
        }
        return Vector3.Cross(a, direction).sqrMagnitude;
    }

    internal static float SqrDistanceToPolyLine(Vector3 point, Vector3[] points)
    {
        var min = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            min = MathF.Min(min, SqrDistanceToSegment(point, points[i], points[i + 1]));
        }
        return min;
    }

    /// <summary>The sum of the three planar cross products of the two vectors is below <paramref name="error"/>.</summary>
    internal static bool Colinear(Vector3 a, Vector3 b, float error) =>
        MathF.Abs((a.x * b.y) - (a.y * b.x) + (a.x * b.z) - (a.z * b.x) + (a.y * b.z) - (a.z * b.y)) < error;

    private static bool IsStraight(Vector3 startPosition, Vector3 endPosition, Vector3 startTangent, Vector3 endTangent, float error)
    {
        var chord = endPosition - startPosition;
        return Colinear(startTangent - startPosition, chord, error) && Colinear(endTangent - endPosition, chord, error);
    }
}
