using Tovra.Engine;

namespace TovraGame;

/// <summary>Interpolation and small geometry formulas, single precision.</summary>
public static class Mathfx
{
    private const float ZeroLength = 1e-5f;

    public static int Interval(int min, int max, int value) => value < min ? min : value > max ? max : value;

    /// <summary>Unclamped linear interpolation.</summary>
    public static float Lerp(float start, float end, float value) => ((1f - value) * start) + (value * end);

    public static float Hermite(float start, float end, float value) =>
        start + ((end - start) * Mathf.Clamp01(value * value * (3f - (2f * value))));

    public static float Sinerp(float start, float end, float value) =>
        start + ((end - start) * Mathf.Clamp01(MathF.Sin(value * MathF.PI * 0.5f)));

    public static float Coserp(float start, float end, float value) =>
        start + ((end - start) * Mathf.Clamp01(1f - MathF.Cos(value * MathF.PI * 0.5f)));

    /// <summary>Overshoots the end and settles on it.</summary>
    public static float Berp(float start, float end, float value)
    {
        var v = Mathf.Clamp01(value);
        v = ((MathF.Sin(v * MathF.PI * (0.2f + (2.5f * v * v * v))) * MathF.Pow(1f - v, 2.2f)) + v) * (1f + (1.2f * (1f - v)));
        return start + ((end - start) * v);
    }

    public static float SmoothStep(float x, float min, float max)
    {
        x = Mathf.Clamp(x, min, max);
        var v = (x - min) / (max - min);
        return (3f * v * v) - (2f * v * v * v);
    }

    public static float Bounce(float x) => MathF.Abs(MathF.Sin(6.28f * (x + 1f) * (x + 1f)) * (1f - x));

    public static bool Approx(float val, float about, float range) => MathF.Abs(val - about) < range;

    public static bool Approx(Vector3 val, Vector3 about, float range) => (val - about).sqrMagnitude < range * range;

    /// <summary>Interpolates angles in degrees the shorter way round.</summary>
    public static float Clerp(float start, float end, float value)
    {
        var d = end - start;
        if (d < -180f)
        {
            return start + ((360f - start + end) * value);
        }
        if (d > 180f)
        {
            return start - ((360f - end + start) * value);
        }
        return start + (d * value);
    }

    /// <summary>The foot of the perpendicular from <paramref name="point"/> on the infinite line; a line too short to have a direction gives its start.</summary>
    public static Vector3 NearestPoint(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var direction = Direction(lineStart, lineEnd);
        if (direction.sqrMagnitude == 0f)
        {
            // Otherwise t would be 0 / 0 and the point NaN.
            return lineStart;
        }
        var t = Vector3.Dot(point - lineStart, direction) / Vector3.Dot(direction, direction);
        return lineStart + (direction * t);
    }

    /// <summary>The nearest point of the segment; a segment too short to have a direction gives its start.</summary>
    public static Vector3 NearestPointStrict(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        var full = lineEnd - lineStart;
        var direction = Direction(lineStart, lineEnd);
        if (direction.sqrMagnitude == 0f)
        {
            // Otherwise t would be 0 / 0 and the point NaN.
            return lineStart;
        }
        var t = Vector3.Dot(point - lineStart, direction) / Vector3.Dot(direction, direction);
        return lineStart + (direction * Math.Clamp(t, 0f, full.magnitude));
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var full = to - from;
        var length = full.magnitude;
        return length > ZeroLength ? full / length : Vector3.zero;
    }
}
