namespace Tovra.Render;

/// <summary>
/// The draw items of one camera in drawing order: opaque ones by queue then front to back, transparent ones by
/// queue, then sorting order, then back to front; ties keep the order the items were added in.
/// Items stay where they were added; each gets a packed 64-bit key from its sorting values when added, sorting
/// orders the keys with the item indices by a stable radix sort, and the indexer reads through that order.
/// Its storage only grows, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>Queues above this draw as transparent.</summary>
    public const int OpaqueQueueLimit = 2500;

    private const int QueueBits = 14;
    private const int MaxQueue = (1 << QueueBits) - 1;
    private const int QueueShift = 48;

    // The digits of the key the radix sort passes over, lowest first: the distance in three, the sorting order
    // in two and the queue in one, so a field that all items share is skipped whole.
    private static readonly (int Shift, int Bits)[] Digits = [(0, 11), (11, 11), (22, 10), (32, 8), (40, 8), (QueueShift, QueueBits)];
    private static readonly int[] DigitStarts = DigitOffsets();

    private readonly int[] histograms = new int[DigitStarts[^1]];
    private int lowestQueue = int.MaxValue;
    private int highestQueue = int.MinValue;

    // The digits are counted as items are added, while their keys are at hand; a sort uses the counts up, and a
    // sort after more additions without a clear counts again.
    private bool countsCurrent = true;
    private DrawItem[] items = new DrawItem[256];
    // Each item's key, by the index it was added at; the sort reads them and leaves them in place.
    private ulong[] keys = new ulong[256];
    private ulong[] sortKeys = new ulong[256];
    private ulong[] sortKeysSwap = new ulong[256];
    private int[] sortOrder = new int[256];
    private int[] sortOrderSwap = new int[256];

    // The item indices in drawing order after a sort; null while the items are read in the order added.
    private int[]? order;

    // Items past the count still referenced from an earlier, longer frame; let go of when the list is next sorted.
    private int staleEnd;

    public int Count { get; private set; }

    /// <summary>The item at <paramref name="index"/> in drawing order (in the order added until sorted).</summary>
    public ref DrawItem this[int index] => ref items[order is null ? index : order[index]];

    public void Clear()
    {
        // Every field of an item is written when it is added, so the storage is not wiped here: that would cost a
        // pass over every item each frame.
        staleEnd = Math.Max(staleEnd, Count);
        Count = 0;
        order = null;
        ClearCounts();
        lowestQueue = int.MaxValue;
        highestQueue = int.MinValue;
        countsCurrent = true;
    }

    /// <summary>Adds a copy of <paramref name="item"/>; its queue, sorting order and distance are read now.</summary>
    public void Add(in DrawItem item) => Append(item.Queue, item.SortingOrder, item.Distance) = item;

    /// <summary>
    /// A new item at the end with its sorting values set, its sort key taken and its model matrix the renderer's,
    /// for the caller to fill in the rest in place; saves copying a whole item.
    /// </summary>
    internal ref DrawItem Append(int queue, int sortingOrder, float distance)
    {
        if (Count == items.Length)
        {
            Grow();
        }
        var index = Count++;
        order = null;
        var key = KeyOf(queue, sortingOrder, distance);
        keys[index] = key;
        var queueDigit = (int)(key >> QueueShift);
        lowestQueue = Math.Min(lowestQueue, queueDigit);
        highestQueue = Math.Max(highestQueue, queueDigit);
        if (countsCurrent)
        {
            CountDigits(key);
        }
        ref var item = ref items[index];
        item.Queue = queue;
        item.SortingOrder = sortingOrder;
        item.Distance = distance;
        item.UseRendererModel();
        return ref item;
    }

    /// <summary>Puts the items in drawing order by the sorting values they were added with.</summary>
    public void Sort()
    {
        var count = Count;
        if (staleEnd > count)
        {
            Array.Clear(items, count, staleEnd - count);
        }
        staleEnd = count;
        if (count < 2)
        {
            return;
        }
        RadixSort(count);
    }

    /// <summary>
    /// Queue in the top bits, then the sorting order (transparent items only), then the distance as an ordered
    /// integer, inverted for transparent items so they sort back to front. Queues above the limit are transparent,
    /// so ordering by queue also puts every opaque item first. Opaque items take the sorting order of 0, which
    /// they ignore, so the order's digits are shared and skipped when no transparent item sets one.
    /// </summary>
    private static ulong KeyOf(int queue, int sortingOrder, float distance)
    {
        // Adding zero turns -0 into +0, which compare equal.
        var distanceBits = OrderedBits(distance + 0f);
        var order = 0;
        if (queue > OpaqueQueueLimit)
        {
            distanceBits = ~distanceBits;
            order = Math.Clamp(sortingOrder, short.MinValue, short.MaxValue);
        }
        var orderBits = (ulong)(order - short.MinValue);
        return ((ulong)Math.Clamp(queue, 0, MaxQueue) << QueueShift) | (orderBits << 32) | distanceBits;
    }

    /// <summary>The float's bits flipped so that unsigned integer order is numeric order.</summary>
    private static uint OrderedBits(float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>
    /// Lowest digit first; each pass is stable, so equal keys keep the order they were added in. Only the queues
    /// in use are counted and summed, so the wide queue digit costs no more than its range.
    /// </summary>
    private void RadixSort(int count)
    {
        if (!countsCurrent)
        {
            ClearCounts();
            for (var i = 0; i < count; i++)
            {
                CountDigits(keys[i]);
            }
        }
        countsCurrent = false;
        var counts = histograms.AsSpan();
        // The first pass reads the keys in the order added; later passes go back and forth between two buffers.
        var fromKeys = keys;
        int[]? fromOrder = null;
        var toKeys = sortKeys;
        var toOrder = sortOrder;
        for (var digit = 0; digit < Digits.Length; digit++)
        {
            var (shift, bits) = Digits[digit];
            var mask = (1UL << bits) - 1;
            var first = digit == Digits.Length - 1 ? lowestQueue : 0;
            var last = digit == Digits.Length - 1 ? highestQueue : (int)mask;
            var bucket = counts.Slice(DigitStarts[digit], (int)mask + 1);
            // A digit that every key shares moves nothing.
            if (bucket[(int)((keys[0] >> shift) & mask)] == count)
            {
                continue;
            }
            var offset = 0;
            for (var b = first; b <= last; b++)
            {
                var size = bucket[b];
                bucket[b] = offset;
                offset += size;
            }
            for (var i = 0; i < count; i++)
            {
                var key = fromKeys[i];
                var at = bucket[(int)((key >> shift) & mask)]++;
                toKeys[at] = key;
                toOrder[at] = fromOrder is null ? i : fromOrder[i];
            }
            fromKeys = toKeys;
            fromOrder = toOrder;
            toKeys = ReferenceEquals(toKeys, sortKeys) ? sortKeysSwap : sortKeys;
            toOrder = ReferenceEquals(toOrder, sortOrder) ? sortOrderSwap : sortOrder;
        }
        order = fromOrder;
    }

    private void CountDigits(ulong key)
    {
        var counts = histograms;
        counts[(int)(key & 0x7FF)]++;
        counts[DigitStarts[1] + (int)((key >> 11) & 0x7FF)]++;
        counts[DigitStarts[2] + (int)((key >> 22) & 0x3FF)]++;
        counts[DigitStarts[3] + (int)((key >> 32) & 0xFF)]++;
        counts[DigitStarts[4] + (int)((key >> 40) & 0xFF)]++;
        counts[DigitStarts[5] + (int)(key >> QueueShift)]++;
    }

    /// <summary>Zeroes the counts; of the wide queue digit only the range in use since the last clear.</summary>
    private void ClearCounts()
    {
        var queueStart = DigitStarts[^2];
        histograms.AsSpan(0, queueStart).Clear();
        if (lowestQueue <= highestQueue)
        {
            histograms.AsSpan(queueStart + lowestQueue, highestQueue - lowestQueue + 1).Clear();
        }
    }

    /// <summary>Where each digit's counts start in the histogram table; the last entry is the table's size.</summary>
    private static int[] DigitOffsets()
    {
        var starts = new int[Digits.Length + 1];
        for (var i = 0; i < Digits.Length; i++)
        {
            starts[i + 1] = starts[i] + (1 << Digits[i].Bits);
        }
        return starts;
    }

    private void Grow()
    {
        var size = items.Length * 2;
        Array.Resize(ref items, size);
        Array.Resize(ref keys, size);
        sortKeys = new ulong[size];
        sortKeysSwap = new ulong[size];
        sortOrder = new int[size];
        sortOrderSwap = new int[size];
    }
}
