using System.Diagnostics;

namespace Tovra.Engine;

/// <summary>
/// The engine's uniform random source (xorshift128, seeded through splitmix64). State is static and
/// not thread-safe: use it from the main thread. <see cref="InitState"/> makes draws reproducible.
/// </summary>
public static class EngineRandom
{
    private static uint s0;
    private static uint s1;
    private static uint s2;
    private static uint s3;

    static EngineRandom()
    {
        ResetState();
    }

    /// <summary>Re-seeds the generator so the same sequence of calls yields the same values.</summary>
    public static void InitState(int seed) => Seed((ulong)(uint)seed);

    /// <summary>Re-seeds from the clock (used by engine resets).</summary>
    internal static void ResetState() => Seed((ulong)Stopwatch.GetTimestamp() ^ ((ulong)Environment.TickCount64 << 32));

    private static void Seed(ulong seed)
    {
        var a = SplitMix(ref seed);
        var b = SplitMix(ref seed);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    private static ulong SplitMix(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15ul;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    internal static uint NextUInt()
    {
        var t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>A float in [0, 1], both ends included (2^24 evenly spaced values).</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>An int in [min, max), or <paramref name="min"/> when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included (order-agnostic).</summary>
    public static float Range(float min, float max)
    {
        var t = value;
        var result = min + ((max - min) * t);
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        return t >= 1f ? max : Mathf.Clamp(result, lo, hi);
    }

    /// <summary>A uniformly distributed point inside (or on) the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniformly distributed point inside (or on) the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniformly distributed point on the unit sphere surface.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var theta = value * 2f * MathF.PI;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(theta), r * MathF.Sin(theta), z);
        }
    }

    /// <summary>A uniformly distributed rotation (Shoemake's method).</summary>
    public static Quaternion rotation
    {
        get
        {
            var u1 = value;
            var u2 = value * 2f * MathF.PI;
            var u3 = value * 2f * MathF.PI;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    public static Quaternion rotationUniform => rotation;

    /// <summary>An opaque colour with random hue, full saturation range and value range.</summary>
    public static Color ColorHSV() => Color.HSVToRGB(value, value, value, true);
}
