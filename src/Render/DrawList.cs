namespace Tovra.Render;

/// <summary>
/// The draw items of one camera in drawing order: opaque ones by queue then front to back, transparent ones by
/// queue, then sorting order, then back to front; ties keep the order the items were added in.
/// Its storage only grows, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    /// <summary>Queues above this draw as transparent.</summary>
    public const int OpaqueQueueLimit = 2500;

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<DrawItem> Order = Compare;
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ref DrawItem this[int index] => ref items[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[Count] = item;
        items[Count].Sequence = Count;
        Count++;
    }

    public void Sort() => items.AsSpan(0, Count).Sort(Order);

    private static int Compare(DrawItem a, DrawItem b)
    {
        var transparent = a.Transparent.CompareTo(b.Transparent);
        if (transparent != 0)
        {
            return transparent;
        }
        var queue = a.Queue.CompareTo(b.Queue);
        if (queue != 0)
        {
            return queue;
        }
        var distance = a.Transparent ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        if (a.Transparent)
        {
            var order = a.SortingOrder.CompareTo(b.SortingOrder);
            if (order != 0)
            {
                return order;
            }
        }
        return distance != 0 ? distance : a.Sequence.CompareTo(b.Sequence);
    }
}
