namespace Tovra.Engine;

/// <summary>
/// The scripts of one lifecycle call. Safe to change while walked: removals leave a hole that is
/// closed after the walk, additions wait until the walk ends. Steady state allocates nothing.
/// </summary>
internal sealed class ScriptList(int slot)
{
    private const int Pending = -2;

    private readonly List<Script> pending = [];
    private Script?[] items = new Script?[64];
    private int count;
    private int holes;
    private int walkDepth;

    public int Count => count - holes + pending.Count;

    public void Add(Script script)
    {
        if (script.loopSlots[slot] != -1)
        {
            return;
        }
        if (walkDepth > 0)
        {
            script.loopSlots[slot] = Pending;
            pending.Add(script);
            return;
        }
        Append(script);
    }

    public void Remove(Script script)
    {
        var index = script.loopSlots[slot];
        if (index == -1)
        {
            return;
        }
        script.loopSlots[slot] = -1;
        if (index == Pending)
        {
            pending.Remove(script);
            return;
        }
        items[index] = null;
        holes++;
        if (walkDepth == 0)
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
        if (pending.Count > 0)
        {
            foreach (var script in pending)
            {
                script.loopSlots[slot] = -1;
                Append(script);
            }
            pending.Clear();
        }
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } script)
            {
                script.loopSlots[slot] = -1;
            }
            items[i] = null;
        }
        foreach (var script in pending)
        {
            script.loopSlots[slot] = -1;
        }
        pending.Clear();
        count = 0;
        holes = 0;
    }

    private void Append(Script script)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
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
