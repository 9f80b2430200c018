using System.Numerics;

namespace Tovra.Render;

/// <summary>
/// The draw items of one camera in drawing order: opaque ones by queue then front to back, transparent ones by
/// queue, then sorting order, then back to front; ties keep the order the items were added in.
/// Items stay where they were added; each gets a 64-bit key from its sorting values when added, sorting orders the
/// keys with the item indices by a stable radix sort (of the keys packed to the bits in which they differ, when
/// those fit in 32), and the indexer reads through that order. A sort first checks whether the order it found last
/// time still holds (one pass over the keys), as it mostly does from one frame to the next.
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

    // Digits of the packed keys: wider ones when there are many items, so that fewer passes are needed.
    private const int NarrowDigitBits = 11;
    private const int WideDigitBits = 13;
    private const int WideDigitsFrom = 4096;
    private const int MaxPackedBits = 32;

    private readonly int[] histograms = new int[Math.Max(DigitStarts[^1], (MaxPackedBits / WideDigitBits + 1) << WideDigitBits)];

    // Items per queue, counted when a sort measures the keys; a sort of packed keys turns them into ranks.
    private readonly int[] queueCounts = new int[MaxQueue + 1];
    private int lowestQueue = int.MaxValue;
    private int highestQueue = int.MinValue;

    // The range of the queues, of the distance bits of the opaque and of the transparent keys (whose distance bits
    // are inverted) and of the sorting order bits, measured by a sort that cannot keep the last order: most frames
    // keep it, and then neither adding nor sorting pays for them.
    private uint lowestOpaqueDistance = uint.MaxValue;
    private uint highestOpaqueDistance;
    private uint lowestTransparentDistance = uint.MaxValue;
    private uint highestTransparentDistance;
    private uint lowestOrder = uint.MaxValue;
    private uint highestOrder;

    private DrawItem[] items = new DrawItem[256];
    // Each item's key, by the index it was added at; the sort reads them and leaves them in place.
    private ulong[] keys = new ulong[256];
    private ulong[] sortKeys = new ulong[256];
    private ulong[] sortKeysSwap = new ulong[256];
    private int[] sortOrder = new int[256];
    private int[] sortOrderSwap = new int[256];

    // The item indices in drawing order after a sort; null while the items are read in the order added.
    private int[]? order;

    // The drawing order the last sort found and its length. From one frame to the next most items keep their place
    // in it (the same renderers, a camera that moved a little), so a sort first checks whether it still holds.
    private int[]? lastOrder;
    private int lastOrderCount;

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
        keys[index] = KeyOf(queue, sortingOrder, distance);
        ref var item = ref items[index];
        item.Queue = queue;
        item.SortingOrder = sortingOrder;
        item.Distance = distance;
        item.UseRendererModel();
        return ref item;
    }

    /// <summary>The ranges of the keys' fields, and the items per queue.</summary>
    private void MeasureKeys(int count)
    {
        if (lowestQueue <= highestQueue)
        {
            queueCounts.AsSpan(lowestQueue, highestQueue - lowestQueue + 1).Clear();
        }
        int lowQueue = int.MaxValue, highQueue = int.MinValue;
        uint lowOpaque = uint.MaxValue, highOpaque = 0, lowTransparent = uint.MaxValue, highTransparent = 0;
        uint lowOrder = uint.MaxValue, highOrder = 0;
        var counts = queueCounts;
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            var queueDigit = (int)(key >> QueueShift);
            lowQueue = Math.Min(lowQueue, queueDigit);
            highQueue = Math.Max(highQueue, queueDigit);
            counts[queueDigit]++;
            var distanceBits = (uint)key;
            if (queueDigit > OpaqueQueueLimit)
            {
                lowTransparent = Math.Min(lowTransparent, distanceBits);
                highTransparent = Math.Max(highTransparent, distanceBits);
            }
            else
            {
                lowOpaque = Math.Min(lowOpaque, distanceBits);
                highOpaque = Math.Max(highOpaque, distanceBits);
            }
            var orderBits = (uint)(key >> 32) & 0xFFFF;
            lowOrder = Math.Min(lowOrder, orderBits);
            highOrder = Math.Max(highOrder, orderBits);
        }
        lowestQueue = lowQueue;
        highestQueue = highQueue;
        lowestOpaqueDistance = lowOpaque;
        highestOpaqueDistance = highOpaque;
        lowestTransparentDistance = lowTransparent;
        highestTransparentDistance = highTransparent;
        lowestOrder = lowOrder;
        highestOrder = highOrder;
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
        if (lastOrder is not null && lastOrderCount == count && StillInOrder(lastOrder, count))
        {
            order = lastOrder;
            return;
        }
        MeasureKeys(count);
        if (!PackedSort(count))
        {
            RadixSort(count);
        }
        lastOrder = order;
        lastOrderCount = count;
    }

    /// <summary>
    /// Whether <paramref name="previous"/> (a drawing order of as many items) puts the keys in order, ties by the
    /// order added: then it is the order a sort would find. Stops at the first pair out of order.
    /// </summary>
    private bool StillInOrder(int[] previous, int count)
    {
        var before = previous[0];
        var beforeKey = keys[before];
        for (var i = 1; i < count; i++)
        {
            var index = previous[i];
            var key = keys[index];
            if (key < beforeKey || (key == beforeKey && index < before))
            {
                return false;
            }
            before = index;
            beforeKey = key;
        }
        return true;
    }

    /// <summary>
    /// The usual case: the keys differ in few bits. Each key is packed into at most 32 bits (the queue's rank among
    /// the queues in use, then the sorting order and the distance less the lowest of each, the distance's lowest
    /// taken apart for opaque and transparent items) beside its item index,
    /// and those pairs are radix sorted in one array, in as few passes as the packed width needs. False, doing
    /// nothing, when the packed keys would be wider.
    /// </summary>
    private bool PackedSort(int count)
    {
        var distinctQueues = 0;
        for (var q = lowestQueue; q <= highestQueue; q++)
        {
            if (queueCounts[q] != 0)
            {
                queueCounts[q] = distinctQueues++;
            }
        }
        // Distances are compared only between items of one queue, so each kind keeps its own range.
        var opaqueFloor = lowestOpaqueDistance;
        var transparentFloor = lowestTransparentDistance;
        var distanceBits = Math.Max(
            opaqueFloor <= highestOpaqueDistance ? BitsFor(highestOpaqueDistance - opaqueFloor) : 0,
            transparentFloor <= highestTransparentDistance ? BitsFor(highestTransparentDistance - transparentFloor) : 0);
        var orderBits = BitsFor(highestOrder - lowestOrder);
        var width = distanceBits + orderBits + BitsFor((uint)(distinctQueues - 1));
        if (width > MaxPackedBits)
        {
            return false;
        }
        if (width == 0)
        {
            // Every key is the same: the order added is the drawing order.
            return true;
        }
        var digitLimit = count >= WideDigitsFrom ? WideDigitBits : NarrowDigitBits;
        var passes = (width + digitLimit - 1) / digitLimit;
        var digitBits = (width + passes - 1) / passes;
        var buckets = 1 << digitBits;
        var mask = (uint)buckets - 1;
        var counts = histograms.AsSpan(0, passes * buckets);
        counts.Clear();
        var packed = sortKeys;
        var orderShift = distanceBits;
        var queueShift = distanceBits + orderBits;
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            var queue = (int)(key >> QueueShift);
            var floor = queue > OpaqueQueueLimit ? transparentFloor : opaqueFloor;
            var value = (uint)(((ulong)(uint)queueCounts[queue] << queueShift)
                | ((((uint)(key >> 32) & 0xFFFF) - lowestOrder) << orderShift)
                | ((uint)key - floor));
            packed[i] = ((ulong)(uint)i << 32) | value;
            counts[(int)(value & mask)]++;
            if (passes > 1)
            {
                counts[buckets + (int)((value >> digitBits) & mask)]++;
                if (passes > 2)
                {
                    counts[(2 * buckets) + (int)((value >> (2 * digitBits)) & mask)]++;
                }
            }
        }
        // The digits that differ, in order; the last one writes the item indices straight into the drawing order.
        Span<int> moving = stackalloc int[passes];
        var movingCount = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            // A digit that every key shares moves nothing.
            if (counts[(pass * buckets) + (int)(((uint)packed[0] >> (pass * digitBits)) & mask)] != count)
            {
                moving[movingCount++] = pass;
            }
        }
        var from = packed;
        var to = sortKeysSwap;
        var sorted = sortOrder;
        for (var m = 0; m < movingCount; m++)
        {
            var pass = moving[m];
            var shift = pass * digitBits;
            var bucket = counts.Slice(pass * buckets, buckets);
            var offset = 0;
            for (var b = 0; b < buckets; b++)
            {
                var size = bucket[b];
                bucket[b] = offset;
                offset += size;
            }
            if (m < movingCount - 1)
            {
                for (var i = 0; i < count; i++)
                {
                    var entry = from[i];
                    to[bucket[(int)(((uint)entry >> shift) & mask)]++] = entry;
                }
                (from, to) = (to, from);
                continue;
            }
            for (var i = 0; i < count; i++)
            {
                var entry = from[i];
                sorted[bucket[(int)(((uint)entry >> shift) & mask)]++] = (int)(entry >> 32);
            }
        }
        order = sorted;
        return true;
    }

    private static int BitsFor(uint range) => range == 0 ? 0 : BitOperations.Log2(range) + 1;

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
    /// Keys that differ in too many bits to pack: the full keys in fixed digits, lowest first; each pass is stable, so equal keys keep the order they were added in. Only the queues
    /// in use are counted and summed, so the wide queue digit costs no more than its range.
    /// </summary>
    private void RadixSort(int count)
    {
        ClearCounts();
        for (var i = 0; i < count; i++)
        {
            CountDigits(keys[i]);
        }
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

    /// <summary>Zeroes the digit counts; of the wide queue digit only the range in use.</summary>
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
        lastOrder = null;
    }
}
