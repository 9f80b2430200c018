namespace Tovra.Render;

/// <summary>
/// The draw items of one camera in drawing order: opaque ones by queue then front to back, transparent ones by
/// queue, then sorting order, then back to front; ties keep the order the items were added in.
/// Items stay where they were added; sorting orders packed 64-bit keys with the item indices by a stable radix
/// sort, and the indexer reads through that order. Its storage only grows, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>Queues above this draw as transparent.</summary>
    public const int OpaqueQueueLimit = 2500;

    private const int QueueBits = 14;
    private const int MaxQueue = (1 << QueueBits) - 1;
    private const int RadixBits = 8;
    private const int Buckets = 1 << RadixBits;
    private const int Passes = 64 / RadixBits;

    private readonly int[] histograms = new int[Passes * Buckets];
    private DrawItem[] items = new DrawItem[256];
    private ulong[] keys = new ulong[256];
    private ulong[] keysSwap = new ulong[256];
    private int[] order = new int[256];
    private int[] orderSwap = new int[256];

    public int Count { get; private set; }

    /// <summary>The item at <paramref name="index"/> in drawing order (in the order added until sorted).</summary>
    public ref DrawItem this[int index] => ref items[order[index]];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item) => Append() = item;

    /// <summary>A new item at the end, to be filled in place; saves copying a whole item.</summary>
    internal ref DrawItem Append()
    {
        if (Count == items.Length)
        {
            Grow();
        }
        var index = Count++;
        order[index] = index;
        return ref items[index];
    }

    public void Sort()
    {
        var count = Count;
        if (count < 2)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            keys[i] = KeyOf(in items[i]);
            order[i] = i;
        }
        RadixSort(count);
    }

    /// <summary>
    /// Queue in the top bits, then the sorting order (transparent items only), then the distance as an ordered
    /// integer, inverted for transparent items so they sort back to front. Queues above the limit are transparent,
    /// so ordering by queue also puts every opaque item first.
    /// </summary>
    private static ulong KeyOf(in DrawItem item)
    {
        var queue = (ulong)Math.Clamp(item.Queue, 0, MaxQueue);
        // Adding zero turns -0 into +0, which compare equal.
        var distance = OrderedBits(item.Distance + 0f);
        ulong sortingOrder = 0;
        if (item.Transparent)
        {
            distance = ~distance;
            sortingOrder = (ulong)(Math.Clamp(item.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        }
        return (queue << 48) | (sortingOrder << 32) | distance;
    }

    /// <summary>The float's bits flipped so that unsigned integer order is numeric order.</summary>
    private static uint OrderedBits(float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>Least significant byte first; each pass is stable, so equal keys keep the order they were added in.</summary>
    private void RadixSort(int count)
    {
        var counts = histograms.AsSpan();
        counts.Clear();
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            for (var pass = 0; pass < Passes; pass++)
            {
                counts[(pass * Buckets) + (int)((key >> (pass * RadixBits)) & (Buckets - 1))]++;
            }
        }
        for (var pass = 0; pass < Passes; pass++)
        {
            var bucket = counts.Slice(pass * Buckets, Buckets);
            var shift = pass * RadixBits;
            // A byte that every key shares moves nothing.
            if (bucket[(int)((keys[0] >> shift) & (Buckets - 1))] == count)
            {
                continue;
            }
            var offset = 0;
            for (var b = 0; b < Buckets; b++)
            {
                var size = bucket[b];
                bucket[b] = offset;
                offset += size;
            }
            for (var i = 0; i < count; i++)
            {
                var key = keys[i];
                var at = bucket[(int)((key >> shift) & (Buckets - 1))]++;
                keysSwap[at] = key;
                orderSwap[at] = order[i];
            }
            (keys, keysSwap) = (keysSwap, keys);
            (order, orderSwap) = (orderSwap, order);
        }
    }

    private void Grow()
    {
        var size = items.Length * 2;
        Array.Resize(ref items, size);
        Array.Resize(ref order, size);
        keys = new ulong[size];
        keysSwap = new ulong[size];
        orderSwap = new int[size];
    }
}
