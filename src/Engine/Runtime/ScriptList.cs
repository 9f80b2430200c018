namespace Tovra.Engine;

/// <summary>
/// The scripts of one lifecycle call, in the order they were added. Removal is constant time everywhere: it
/// leaves a hole, and holes are closed after a walk or, outside walks, once they are half the list, so destroying
/// many scripts at once stays linear. Additions during a walk wait until it ends. Steady state allocates nothing.
/// </summary>
internal sealed class ScriptList(int slot)
{
    // A script's slot value: its index in the items, -1 when not listed, or (PendingBase - i) when it waits at
    // index i of the pending additions.
    private const int NotListed = -1;
    private const int PendingBase = -2;

    private Script?[] items = new Script?[64];
    private Script?[] pending = new Script?[16];
    private int count;
    private int holes;
    private int pendingCount;
    private int pendingHoles;
    private int walkDepth;

    public int Count => count - holes + pendingCount - pendingHoles;

    public void Add(Script script)
    {
        if (script.loopSlots[slot] != NotListed)
        {
            return;
        }
        if (walkDepth > 0)
        {
            if (pendingCount == pending.Length)
            {
                Array.Resize(ref pending, pending.Length * 2);
            }
            script.loopSlots[slot] = PendingBase - pendingCount;
            pending[pendingCount++] = script;
            return;
        }
        Append(script);
    }

    public void Remove(Script script)
    {
        var index = script.loopSlots[slot];
        if (index == NotListed)
        {
            return;
        }
        script.loopSlots[slot] = NotListed;
        if (index <= PendingBase)
        {
            pending[PendingBase - index] = null;
            pendingHoles++;
            return;
        }
        items[index] = null;
        holes++;
        // Outside a walk, closing the holes only once they are half the list keeps each removal constant on average.
        if (walkDepth == 0 && holes * 2 >= count)
        {
            Compact();
        }
    }

    /// <summary>Items are read by index between <see cref="BeginWalk"/> and <see cref="EndWalk"/>; holes are null.</summary>
    public int BeginWalk()
    {
        walkDepth++;
        return count;
    }

    public Script? this[int index] => items[index];

    /// <summary>The backing array for a walk; valid until the walk ends.</summary>
    public Script?[] Items => items;

    public void EndWalk()
    {
        if (--walkDepth > 0)
        {
            return;
        }
        if (holes > 0)
        {
            Compact();
        }
        if (pendingCount > 0)
        {
            for (var i = 0; i < pendingCount; i++)
            {
                if (pending[i] is { } script)
                {
                    script.loopSlots[slot] = NotListed;
                    Append(script);
                }
            }
            Array.Clear(pending, 0, pendingCount);
            pendingCount = 0;
            pendingHoles = 0;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } script)
            {
                script.loopSlots[slot] = NotListed;
            }
        }
        for (var i = 0; i < pendingCount; i++)
        {
            if (pending[i] is { } script)
            {
                script.loopSlots[slot] = NotListed;
            }
        }
        Array.Clear(items, 0, count);
        Array.Clear(pending, 0, pendingCount);
        count = 0;
        holes = 0;
        pendingCount = 0;
        pendingHoles = 0;
    }

    private void Append(Script script)
    {
        if (count == items.Length)
        {
            // Holes left by removals are reused before the array grows.
            if (holes > 0 && walkDepth == 0)
            {
                Compact();
            }
            if (count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }
        }
        script.loopSlots[slot] = count;
        items[count++] = script;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var script = items[read];
            if (script is null)
            {
                continue;
            }
            if (write != read)
            {
                items[write] = script;
                script.loopSlots[slot] = write;
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
