namespace Tovra.Engine;

/// <summary>
/// A curve through keys ordered by time, evaluated as cubic Hermite segments; outside the keys it
/// holds the first or last value.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keyFrames;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyFrames = Sorted(keys);
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])keyFrames.Clone();
        set => keyFrames = Sorted(value);
    }

    public int length => keyFrames.Length;

    public Keyframe this[int index] => keyFrames[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve with flat ends from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keyFrames);
        var index = list.FindIndex(k => k.time > key.time);
        if (index < 0)
        {
            index = list.Count;
        }
        list.Insert(index, key);
        keyFrames = [.. list];
        return index;
    }

    public float Evaluate(float time)
    {
        var keysNow = keyFrames;
        if (keysNow.Length == 0)
        {
            return 0f;
        }
        if (time <= keysNow[0].time)
        {
            return keysNow[0].value;
        }
        var last = keysNow.Length - 1;
        if (time >= keysNow[last].time)
        {
            return keysNow[last].value;
        }
        var i = 1;
        while (keysNow[i].time < time)
        {
            i++;
        }
        var a = keysNow[i - 1];
        var b = keysNow[i];
        var span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.value) + (h10 * span * a.outTangent) + (h01 * b.value) + (h11 * span * b.inTangent);
    }

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0)
        {
            return [];
        }
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
