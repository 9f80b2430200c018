namespace Tovra.Engine;

/// <summary>
/// The scripts of one lifecycle call, in the order they were added. Removal is constant time everywhere: it
/// leaves a hole, and holes are closed after a walk or, outside walks, once they are half the list, so destroying
/// many scripts at once stays linear. Additions during a walk wait until it ends. Steady state allocates nothing.
/// A list that waits for Start keeps a listed script out of what a walk reads until <see cref="MarkStarted"/>, in
/// the place it was added in, so the per-frame walk reads nothing of a script but the call itself.
/// </summary>
internal sealed class ScriptList(int slot, bool waitsForStart = false)
{
    // A script's slot value: its index in the items, -1 when not listed, or (PendingBase - i) when it waits at
    // index i of the pending additions.
    private const int NotListed = -1;
    private const int PendingBase = -2;

    // What walks read: the listed scripts, holes null, and (waiting for Start) scripts not started yet null too.
    private Script?[] items = new Script?[64];

    // Every listed script in its place, started or not; the slots point here.
    private Script?[] members = new Script?[64];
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
        members[index] = null;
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

    /// <summary>A listed script has started: walks read it from now on, where it was added.</summary>
    public void MarkStarted(Script script)
    {
        var index = script.loopSlots[slot];
        if (index >= 0)
        {
            items[index] = script;
        }
    }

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
            if (members[i] is { } script)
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
        Array.Clear(members, 0, count);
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
                Array.Resize(ref members, members.Length * 2);
            }
        }
        script.loopSlots[slot] = count;
        members[count] = script;
        items[count++] = waitsForStart && !script.readyForUpdates ? null : script;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var script = members[read];
            if (script is null)
            {
                continue;
            }
            if (write != read)
            {
                members[write] = script;
                items[write] = items[read];
                script.loopSlots[slot] = write;
            }
            write++;
        }
        Array.Clear(items, write, count - write);
        Array.Clear(members, write, count - write);
        count = write;
        holes = 0;
    }
}
