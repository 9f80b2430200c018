/*
 * Holds a value that varies over time as a sorted array of keys, and reads such curves from JSON.
 * Evaluate first folds the time into the key range with Wrap, then finds the two keys around it
 * and lets Segment interpolate between them. The construction and editing paths swap in a new
 * array instead of changing the current one, and those that can disturb the time order go through
 * Sorted, because Evaluate's search relies on it.
 */
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Keys joined by cubic Hermite segments built from each key's out slope and the next key's in slope.
/// Before the first and after the last key the curve follows its wrap modes (clamped by default).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>
    /// Ascending by time. AddKey refuses a second key at one time, but the constructor, the keys
    /// setter and MoveKey let equal times through.
    /// </summary>
    private Keyframe[] m_Keys;

    public AnimationCurve()
    {
        m_Keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys = Sorted(keys);
    }

    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;

    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    public Keyframe[] keys
    {
        // Callers get a copy, so editing it has no effect until it is assigned back, which sorts
        // it again.
        get => (Keyframe[])m_Keys.Clone();
        set => m_Keys = Sorted(value ?? []);
    }

    public int length => m_Keys.Length;

    public Keyframe this[int index] => m_Keys[index];

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Both facing tangents get the chord's slope, which makes the Hermite segment a straight
        // line: from (0, 1) to (2, 5) the slope is 2 and the value at time 1 is 3. Equal times
        // would divide by zero, so they get slope 0.
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        foreach (var k in m_Keys)
        {
            if (k.time == key.time)
            {
                return -1;
            }
        }
        m_Keys = Sorted([.. m_Keys, key]);
        // Sorting may put the key anywhere, so its index is looked up afterwards.
        return Array.IndexOf(m_Keys, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces key <paramref name="index"/> and returns where it ended up after sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var copy = keys;
        // A bad index throws here, on the copy, and leaves the curve as it was.
        copy[index] = key;
        m_Keys = Sorted(copy);
        return Array.IndexOf(m_Keys, key);
    }

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(m_Keys);
        list.RemoveAt(index);
        // Taking a key out keeps the rest in order, so no sort is needed.
        m_Keys = [.. list];
    }

    /// <summary>
    /// An empty curve gives 0 and a single key gives its value at any time, whatever the wrap
    /// modes.
    /// </summary>
    public float Evaluate(float time)
    {
        var keysNow = m_Keys;
        if (keysNow.Length == 0)
        {
            return 0f;
        }
        if (keysNow.Length == 1)
        {
            return keysNow[0].value;
        }
        var first = keysNow[0].time;
        var last = keysNow[^1].time;
        // Wrapping must come before the end checks: they clamp whatever time Wrap leaves outside
        // the range.
        time = Wrap(time, first, last);
        if (time <= first)
        {
            return keysNow[0].value;
        }
        if (time >= last)
        {
            return keysNow[^1].value;
        }
        // The search can't run off the end, since time is now strictly between first and last. It
        // stops with the left key before time and the right key at or after it, so the segment's
        // duration is above zero.
        var hi = 1;
        while (keysNow[hi].time < time)
        {
            hi++;
        }
        return Segment(keysNow[hi - 1], keysNow[hi], time);
    }

    private float Wrap(float time, float first, float last)
    {
        var span = last - first;
        if (span <= 0f)
        {
            return time;
        }
        // The comparisons are strict, so a time exactly on the last key isn't wrapped and a loop
        // still reaches its final value.
        var mode = time < first ? preWrapMode : time > last ? postWrapMode : WrapMode.ClampForever;
        switch (mode)
        {
            case WrapMode.Loop:
                // With keys from 1 to 3, time 3.5 is 2.5 past the first key, repeats to 0.5 and
                // gives 1.5.
                return first + Mathf.Repeat(time - first, span);
            case WrapMode.PingPong:
                // The cycle is two spans long and the second half runs backwards: with keys from 1
                // to 3, time 3.5 gives 3 - |2.5 - 2| = 2.5.
                return first + span - MathF.Abs(Mathf.Repeat(time - first, 2f * span) - span);
            default:
                return time;
        }
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        var dt = b.time - a.time;
        // An infinite tangent on either side makes a step that holds the left value. It is handled
        // before the polynomial, where infinity times a zero weight would be NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        // Tangents are slopes per unit of time, so dt scales them to the 0 to 1 range of s. From
        // (0, 0) to (2, 4) with flat tangents, time 0.5 gives s = 0.25, h01 = 0.15625 and a value
        // of 0.625.
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        // Sorting a copy leaves the caller's array untouched. Array.Sort isn't stable, so keys
        // sharing a time may change places.
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        return copy;
    }

    /// <summary>Reads {"keys": [{"time", "value", "inTangent", "outTangent"}], "preWrapMode", "postWrapMode"} or a bare key array.</summary>
    internal static AnimationCurve FromJson(JsonElement json)
    {
        var keysJson = json;
        var curve = new AnimationCurve();
        if (json.ValueKind == JsonValueKind.Object)
        {
            // The member's name doubles as the JSON property name, so renaming keys would change
            // the format that is read.
            if (!json.TryGetProperty(nameof(AnimationCurve.keys), out keysJson))
            {
                throw new FormatException("a curve needs \"keys\"");
            }
            curve.preWrapMode = ReadWrap(json, "preWrapMode");
            curve.postWrapMode = ReadWrap(json, "postWrapMode");
        }
        if (keysJson.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("curve keys are an array");
        }
        var keys = new List<Keyframe>();
        foreach (var k in keysJson.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object || !k.TryGetProperty("time", out var t) || !k.TryGetProperty("value", out var v))
            {
                throw new FormatException("a curve key needs \"time\" and \"value\"");
            }
            keys.Add(new Keyframe(t.GetSingle(), v.GetSingle(), Optional(k, "inTangent"), Optional(k, "outTangent")));
        }
        // The setter sorts, so the document may list its keys in any order.
        curve.keys = [.. keys];
        return curve;
    }

    /// <summary>A tangent; JSON has no infinite number, so a step key's tangent is written as the text "Infinity".</summary>
    private static float Optional(JsonElement key, string name)
    {
        if (!key.TryGetProperty(name, out var value))
        {
            // A missing tangent is flat.
            return 0f;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new FormatException($"\"{name}\" is a number, \"Infinity\" or \"-Infinity\""),
            };
        }
        return value.GetSingle();
    }

    private static WrapMode ReadWrap(JsonElement json, string name)
    {
        if (!json.TryGetProperty(name, out var value))
        {
            return WrapMode.ClampForever;
        }
        return Enum.TryParse<WrapMode>(value.GetString(), ignoreCase: false, out var mode) ? mode : throw new FormatException($"unknown wrap mode in \"{name}\"");
    }
}
