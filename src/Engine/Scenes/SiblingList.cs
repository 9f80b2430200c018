using System.Collections;

namespace Tovra.Engine;

/// <summary>
/// The ordered transforms under one parent, or at the root of one scene. Each transform keeps its slot, so
/// membership tests and removals are constant time: a removal leaves a hole, and holes are closed (order kept)
/// once they are half the list or when an index is asked for. Making, destroying and re-parenting many objects
/// therefore grows linearly, and scripts see the order the objects were added in.
/// </summary>
internal sealed class SiblingList : IEnumerable<Transform>
{
    private Transform?[] items = [];
    private int used;
    private int holes;
    private int version;

    /// <summary>The transforms listed, holes not counted.</summary>
    public int Count => used - holes;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            CloseHoles();
            return items[index]!;
        }
    }

    public bool Contains(Transform item)
    {
        var slot = item.siblingSlot;
        return (uint)slot < (uint)used && ReferenceEquals(items[slot], item);
    }

    public void Add(Transform item)
    {
        if (used == items.Length)
        {
            if (holes > 0)
            {
                CloseHoles();
            }
            if (used == items.Length)
            {
                Array.Resize(ref items, Math.Max(4, items.Length * 2));
            }
        }
        item.siblingSlot = used;
        items[used++] = item;
        version++;
    }

    public bool Remove(Transform item)
    {
        if (!Contains(item))
        {
            return false;
        }
        var slot = item.siblingSlot;
        item.siblingSlot = -1;
        items[slot] = null;
        version++;
        if (slot == used - 1)
        {
            // The last one goes without a hole; holes it uncovers at the end go with it.
            used--;
            while (used > 0 && items[used - 1] is null)
            {
                used--;
                holes--;
            }
            return true;
        }
        holes++;
        if (holes * 2 >= used)
        {
            CloseHoles();
        }
        return true;
    }

    /// <summary>The index scripts see, or -1 when the transform is not listed here.</summary>
    public int IndexOf(Transform item)
    {
        if (!Contains(item))
        {
            return -1;
        }
        CloseHoles();
        return item.siblingSlot;
    }

    /// <summary>Puts a listed transform at <paramref name="index"/> (clamped), the others keeping their order.</summary>
    public void Move(Transform item, int index)
    {
        var from = IndexOf(item);
        if (from < 0)
        {
            return;
        }
        var to = Math.Clamp(index, 0, used - 1);
        if (from == to)
        {
            return;
        }
        if (from < to)
        {
            Array.Copy(items, from + 1, items, from, to - from);
        }
        else
        {
            Array.Copy(items, to, items, to + 1, from - to);
        }
        items[to] = item;
        for (var i = Math.Min(from, to); i <= Math.Max(from, to); i++)
        {
            items[i]!.siblingSlot = i;
        }
        version++;
    }

    public Transform[] ToArray()
    {
        var copy = new Transform[Count];
        CopyTo(copy);
        return copy;
    }

    /// <summary>Copies the transforms in order into <paramref name="target"/> from its start.</summary>
    public void CopyTo(Transform[] target)
    {
        if (holes == 0)
        {
            Array.Copy(items, target, used);
            return;
        }
        var write = 0;
        for (var read = 0; read < used; read++)
        {
            if (items[read] is { } item)
            {
                target[write++] = item;
            }
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void CloseHoles()
    {
        if (holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < used; read++)
        {
            var item = items[read];
            if (item is null)
            {
                continue;
            }
            if (write != read)
            {
                items[write] = item;
                item.siblingSlot = write;
            }
            write++;
        }
        Array.Clear(items, write, used - write);
        used = write;
        holes = 0;
    }

    /// <summary>Walks the transforms in order; like a list's, it fails when the list changes under it.</summary>
    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly SiblingList list;
        private readonly int version;
        private int index;

        internal Enumerator(SiblingList list)
        {
            // With no holes at the start, reading by index during the walk never moves anything under it.
            list.CloseHoles();
            this.list = list;
            version = list.version;
            index = -1;
            Current = null!;
        }

        public Transform Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version)
            {
                throw new InvalidOperationException("The children changed during the walk; walk a copy (ToArray) to change them.");
            }
            var items = list.items;
            while (++index < list.used)
            {
                if (items[index] is { } item)
                {
                    Current = item;
                    return true;
                }
            }
            Current = null!;
            return false;
        }

        public void Reset()
        {
            index = -1;
            Current = null!;
        }

        public readonly void Dispose()
        {
        }
    }
}
