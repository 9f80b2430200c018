using Tovra.Engine;

/// <summary>
/// The shell's shared random source. Every draw comes from a freshly seeded generator whose seed mixes an
/// engine random integer, the current second and a running counter.
/// </summary>
public static class RandomEx
{
    private const string NotEnoughSamples = "随机取样数量不足，请检查传入的参数";
    private const string LengthMismatch = "随机取样数组长度不一样，请检查传入的参数";

    public static Random random = new();
    public static int randomOffset;

    /// <summary>An integer uniformly from [minValue, maxValue); minValue when the two are equal.</summary>
    public static int ForLoopNext(int minValue, int maxValue)
    {
        Reseed();
        return random.Next(minValue, maxValue);
    }

    public static int ForLoopNext(int maxValue) => ForLoopNext(0, maxValue);

    /// <summary>A double uniformly from [0, 1).</summary>
    public static double ForLoopNextDouble()
    {
        Reseed();
        return random.NextDouble();
    }

    /// <summary>An index chosen with probability proportional to its weight; 0 with fewer than two weights.</summary>
    public static int Random_Weight(IList<float> weights)
    {
        if (weights.Count < 2)
        {
            return 0;
        }
        var total = 0f;
        for (var i = 0; i < weights.Count; i++)
        {
            total += weights[i];
        }
        for (var i = 0; i < weights.Count - 1; i++)
        {
            if (EngineRandom.Range(0f, total) < weights[i])
            {
                return i;
            }
            total -= weights[i];
        }
        return weights.Count - 1;
    }

    /// <summary>The object at a weighted index (objects of one type or plain objects); null, with an error logged, when the lists do not fit.</summary>
    public static T? Random_Weight<T>(IList<T>? objects, IList<float> weights)
    {
        if (objects is null || objects.Count == 0)
        {
            Log.Error(NotEnoughSamples);
            return default;
        }
        if (objects.Count != weights.Count)
        {
            Log.Error(LengthMismatch);
            return default;
        }
        return objects[Random_Weight(weights)];
    }

    /// <summary>Shuffles the list in place (Fisher–Yates from the end), reseeding once.</summary>
    public static void Shuffle<T>(IList<T> source)
    {
        Reseed();
        for (var k = source.Count; k >= 2; k--)
        {
            var j = random.Next(0, k);
            (source[j], source[k - 1]) = (source[k - 1], source[j]);
        }
    }

    /// <summary>min(<paramref name="NeedCount"/>, count) distinct elements of the list in random order.</summary>
    public static List<T> GetBuChongFuRandomList<T>(List<T> YuanList, int NeedCount)
    {
        ArgumentNullException.ThrowIfNull(YuanList);
        var need = Math.Min(NeedCount, YuanList.Count);
        var result = new List<T>(Math.Max(need, 0));
        if (need < 1)
        {
            return result;
        }
        var pool = new List<int>(YuanList.Count);
        for (var i = 0; i < YuanList.Count; i++)
        {
            pool.Add(i);
        }
        while (result.Count < need)
        {
            var at = ForLoopNext(0, pool.Count);
            result.Add(YuanList[pool[at]]);
            pool.RemoveAt(at);
        }
        return result;
    }

    private static void Reseed()
    {
        randomOffset = randomOffset == int.MaxValue ? 0 : randomOffset + 1;
        var seed = unchecked(EngineRandom.Range(0, 65535) + DateTime.Now.Second + randomOffset);
        random = new Random(seed);
    }
}
