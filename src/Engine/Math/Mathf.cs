/*
 * Scalar float and int helpers: thin wrappers over MathF, and interpolation, angle, smoothing,
 * power-of-two, colour-curve and noise functions built from them. Repeat does the wrapping behind
 * LerpAngle, DeltaAngle and PingPong, and Clamp01 limits the blend factor in Lerp, LerpAngle and
 * SmoothStep. No method here changes static state: the noise table Perm is filled once at type
 * initialisation and only read afterwards. SmoothDamp does need memory between calls, and keeps it
 * in the caller's velocity variable.
 */
namespace Tovra.Engine;

/// <summary>Float math helpers with the names and edge cases game code expects.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float (denormal),.</summary>
    public static readonly float Epsilon = float.Epsilon;

    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    public static int Abs(int value) => Math.Abs(value);
    /// <summary>
    /// A NaN in either argument makes the comparison false and returns b, so Min(NaN, 1) is 1 but
    /// Min(1, NaN) is NaN; argument order matters here, unlike in MathF.Min.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>
    /// Calls with exactly two floats bind to the two-argument overload and allocate no array. A NaN
    /// in the first slot stays the result, because no comparison with it succeeds; a NaN in a later
    /// slot is skipped.
    /// </summary>
    public static float Min(params float[] values)
    {
        if (values.Length == 0)
        {
            return 0f;
        }
        var m = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] < m)
            {
                m = values[i];
            }
        }
        return m;
    }

    public static int Min(params int[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }
        var m = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] < m)
            {
                m = values[i];
            }
        }
        return m;
    }

    /// <summary>
    /// An empty array yields 0, so a caller that must tell "no values" from "largest is 0" has to
    /// check the length itself.
    /// </summary>
    public static float Max(params float[] values)
    {
        if (values.Length == 0)
        {
            return 0f;
        }
        var m = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > m)
            {
                m = values[i];
            }
        }
        return m;
    }

    public static int Max(params int[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }
        var m = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > m)
            {
                m = values[i];
            }
        }
        return m;
    }

    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float power) => MathF.Exp(power);
    public static float Log(float f) => MathF.Log(f);
    /// <summary>
    /// Changes base by dividing natural logs: Log(8, 2) is 2.079 / 0.693 = 3. Base 1 divides by
    /// zero.
    /// </summary>
    public static float Log(float f, float p) => MathF.Log(f) / MathF.Log(p);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    public static float Floor(float f) => MathF.Floor(f);

    /// <summary>Rounds to nearest, ties to even (banker's rounding).</summary>
    public static float Round(float f) => MathF.Round(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>
    /// Rounds towards negative infinity, so -0.5 gives -1 where a bare int cast would give 0.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    /// <summary>
    /// Inherits ties-to-even from MathF.Round: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// Expects min &lt;= max. The lower bound is tested first, and a NaN value fails both tests and
    /// comes back unchanged.
    /// </summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }
        return value > max ? max : value;
    }

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// The a != b test avoids dividing by zero. A reversed range works too: InverseLerp(10, 0, 2.5)
    /// is -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value)
    {
        return a != b ? Clamp01((value - a) / (b - a)) : 0f;
    }

    public static float LerpAngle(float a, float b, float t)
    {
        // The wrapped difference always points upwards; taking off a full turn above 180 selects
        // the shorter way round. From 350 to 10, delta is 20, so t = 0.5 returns 360: the result
        // is not wrapped back.
        var delta = Repeat(b - a, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return a + (delta * Clamp01(t));
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Landing on the target when it is within reach prevents overshoot and jitter around it. A
        // negative maxDelta never passes this test and moves the value away from the target.
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }
        return current + (Sign(target - current) * maxDelta);
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        // Within reach, the target is returned exactly as passed, so the result can differ from
        // current by a whole turn: 350 towards 10 with a step of 30 returns 10.
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }
        // Restates the target as the equivalent angle nearest to current, so that plain
        // MoveTowards takes the short way. 350 towards 10 becomes 350 towards 370, and a step of 5
        // gives 355.
        target = current + delta;
        return MoveTowards(current, target, maxDelta);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return delta;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        // Floor rather than truncation makes negative input wrap upwards: Repeat(-30, 360) is -30
        // + 360 = 330. The clamp stops rounding from pushing the result below 0 or above length.
        return Clamp(t - (MathF.Floor(t / length) * length), 0f, length);
    }

    public static float PingPong(float t, float length)
    {
        // Wraps over a full there-and-back cycle, then folds the second half down. With length 3,
        // t = 4 gives 3 - |4 - 3| = 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends, so motion starts and stops gently; t =
        // 0.25 becomes 0.15625.
        t = (-2f * t * t * t) + (3f * t * t);
        return (to * t) + (from * (1f - t));
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring. The caller must keep one
    /// currentVelocity per smoothed value and pass the same variable on every step, as it carries
    /// the motion between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The lower limit keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A rational approximation of e^-x, the spring's decay over this step.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limiting the distance to maxSpeed * smoothTime caps the speed. The target is then moved
        // to match the limited distance, which is why the real one is saved in originalTo.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // Both sides agree when the value was rising and has passed the real target, or was not
        // rising and has reached or passed it. Either way, the output is pinned to the target.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, Infinity, deltaTime);
    }

    /// <summary>True when the floats differ by less than a relative tolerance.</summary>
    public static bool Approximately(float a, float b)
    {
        // The tolerance scales with the larger magnitude, about 0.001 for values near 1000.
        // Against 0 it shrinks with the other value, so only denormals under eight times
        // float.Epsilon count as equal to zero.
        return MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
    }

    /// <summary>
    /// value &amp; (value - 1) clears the lowest set bit, leaving 0 only if there was just one: 8
    /// &amp; 7 is 0, 12 &amp; 11 is 8. The sign test rejects 0 and int.MinValue, which would
    /// otherwise pass.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    public static int NextPowerOfTwo(int value)
    {
        if (value <= 0)
        {
            return 0;
        }
        // Decrementing first lets an exact power map to itself. The shifts copy the top bit into
        // every lower one, and adding 1 carries to the next power: 5 goes 4, 7, 8, while 8 goes 7,
        // 7, 8.
        value--;
        value |= value >> 1;
        value |= value >> 2;
        value |= value >> 4;
        value |= value >> 8;
        value |= value >> 16;
        return value + 1;
    }

    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 0)
        {
            return 0;
        }
        var next = NextPowerOfTwo(value);
        var prev = next >> 1;
        if (next <= 0)
        {
            return prev;
        }
        // The strict comparison sends ties down: 6 lies 2 away from both 4 and 8 and yields 4.
        return next - value < value - prev ? next : prev;
    }

    /// <summary>
    /// The sRGB decoding curve: a straight segment near black, a power curve above it. Input over 1
    /// is not clamped; 0.5 decodes to about 0.214.
    /// </summary>
    public static float GammaToLinearSpace(float value)
    {
        if (value <= 0.04045f)
        {
            return value / 12.92f;
        }
        return MathF.Pow((value + 0.055f) / 1.055f, 2.4f);
    }

    /// <summary>
    /// Inverse of GammaToLinearSpace for non-negative input. The branch limits correspond, as
    /// 0.0031308 * 12.92 is about 0.04045; negative input becomes 0.
    /// </summary>
    public static float LinearToGammaSpace(float value)
    {
        if (value <= 0f)
        {
            return 0f;
        }
        if (value <= 0.0031308f)
        {
            return 12.92f * value;
        }
        return (1.055f * MathF.Pow(value, 1f / 2.4f)) - 0.055f;
    }

    /// <summary>2D gradient noise in roughly [0, 1], repeating every 256 units.</summary>
    public static float PerlinNoise(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        // Masking keeps the low 8 bits, which also wraps negative cells correctly: -1 becomes 255.
        var xi = (int)xf & 255;
        var yi = (int)yf & 255;
        x -= xf;
        y -= yf;
        var u = Fade(x);
        var v = Fade(y);
        // Chained lookups hash each of the four cell corners. The largest index is 255 + 255 + 1 =
        // 511, which is why Perm holds 512 entries.
        var aa = Perm[Perm[xi] + yi];
        var ab = Perm[Perm[xi] + yi + 1];
        var ba = Perm[Perm[xi + 1] + yi];
        var bb = Perm[Perm[xi + 1] + yi + 1];
        var x1 = LerpUnclamped(Grad(aa, x, y), Grad(ba, x - 1f, y), u);
        var x2 = LerpUnclamped(Grad(ab, x, y - 1f), Grad(bb, x - 1f, y - 1f), u);
        // At whole-number coordinates the corner offsets and fades are 0, so the result is exactly
        // 0.5 there, whatever the hash.
        return Clamp01((LerpUnclamped(x1, x2, v) + 1f) * 0.5f);
    }

    /// <summary>
    /// 6t⁵ - 15t⁴ + 10t³ has zero first and second derivatives at 0 and 1, so neighbouring cells
    /// join without visible creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Grad(int hash, float x, float y)
    {
        // The low two hash bits choose one of four diagonal gradients, and each arm is its dot
        // product with the corner offset.
        return (hash & 3) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            _ => -x - y,
        };
    }

    private static readonly int[] Perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // Fixed permutation (deterministic LCG shuffle) so noise does not depend on EngineRandom state.
        var p = new int[256];
        for (var i = 0; i < 256; i++)
        {
            p[i] = i;
        }
        // This start value and the two constants below fix the shuffle; changing any of them
        // changes the noise pattern.
        uint s = 0x9E3779B9u;
        for (var i = 255; i > 0; i--)
        {
            // Relies on uint arithmetic wrapping at 32 bits. j falls in 0 to i, so each step swaps
            // within the unshuffled part and p stays a permutation.
            s = (s * 1664525u) + 1013904223u;
            var j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        var perm = new int[512];
        for (var i = 0; i < 512; i++)
        {
            // Repeating the 256 entries lets PerlinNoise add offsets to a hash without masking
            // again.
            perm[i] = p[i & 255];
        }
        return perm;
    }
}
