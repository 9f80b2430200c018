namespace Tovra.Tweening;

/// <summary>
/// The slots of the live tweens of one value kind, in the order they were made, and their handles. The walk goes
/// through one kind at a time, so it writes each kind's values with no test of the kind. Dead slots are packed out
/// once they are a good share of the array (or it is full), so a steady frame allocates and moves nothing.
/// </summary>
internal sealed class TweenLane
{
    // Dead slots are packed out after a frame once they are at least this share (1 / n) of the array.
    private const int PackShare = 8;

    private TweenSlot[] slots = new TweenSlot[64];
    private Tween?[] handles = new Tween?[64];
    private int deadCount;
    private int firstDead = int.MaxValue;

    /// <summary>Slots in use, dead ones not yet packed out included.</summary>
    public int Count { get; private set; }

    public int LiveCount => Count - deadCount;

    /// <summary>The slots; read it again after any setter or callback, which may grow it.</summary>
    public TweenSlot[] Slots => slots;

    /// <summary>The end of the frame walk over this lane in progress; an engine reset sets it to 0.</summary>
    public int WalkEnd { get; set; }

    public ref TweenSlot SlotAt(int index) => ref slots[index];

    public Tween? HandleAt(int index) => handles[index];

    /// <summary>A cleared slot at the end for <paramref name="tween"/>; <paramref name="mayPack"/> is false while a walk runs.</summary>
    public int Take(Tween tween, bool mayPack)
    {
        if (Count == slots.Length)
        {
            if (mayPack && deadCount > 0)
            {
                Pack();
            }
            if (Count == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref handles, handles.Length * 2);
            }
        }
        var index = Count++;
        slots[index] = default;
        handles[index] = tween;
        return index;
    }

    /// <summary>Marks a dead tween's slot free; it is packed out later.</summary>
    public void Release(int index)
    {
        ref var state = ref slots[index];
        state.Flags |= TweenFlags.Killed;
        state.Setter = null;
        handles[index] = null;
        deadCount++;
        firstDead = Math.Min(firstDead, index);
    }

    public void PackIfWorthIt()
    {
        if (deadCount > 0 && deadCount * PackShare >= Count)
        {
            Pack();
        }
    }

    /// <summary>Kills every tween without callbacks and empties the lane.</summary>
    public void Clear()
    {
        WalkEnd = 0;
        for (var i = 0; i < Count; i++)
        {
            handles[i]?.DropSilently();
        }
        Array.Clear(slots, 0, Count);
        Array.Clear(handles, 0, Count);
        Count = 0;
        deadCount = 0;
        firstDead = int.MaxValue;
    }

    /// <summary>Moves the live slots down over the dead ones, keeping their order, and tells each moved handle.</summary>
    private void Pack()
    {
        var kept = firstDead;
        for (var i = firstDead; i < Count; i++)
        {
            if ((slots[i].Flags & TweenFlags.Killed) != 0)
            {
                continue;
            }
            slots[kept] = slots[i];
            var handle = handles[i]!;
            handles[kept] = handle;
            handle.MoveTo(kept);
            kept++;
        }
        Array.Clear(slots, kept, Count - kept);
        Array.Clear(handles, kept, Count - kept);
        Count = kept;
        deadCount = 0;
        firstDead = int.MaxValue;
    }
}
