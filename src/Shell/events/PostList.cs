namespace Tovra.Shell;

/// <summary>
/// An ordered registration list that a post walks by index. Every change bumps a version, so a walk can
/// tell that its list changed under it and stop with the usual collection-modified error, without the
/// cost of an enumerator.
/// </summary>
internal sealed class PostList<T>
{
    private const string Modified = "Collection was modified; enumeration operation may not execute.";

    private T[] items = [];
    private int count;

    // A field, not a property: posts read it after every call.
    public int version;

    public int Count => count;

    /// <summary>The backing array; only the first <see cref="Count"/> items are in use.</summary>
    public T[] Items => items;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, Math.Max(4, count * 2));
        }
        items[count++] = item;
        version++;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Removes the first equal item, keeping the order of the others.</summary>
    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        count--;
        Array.Copy(items, index + 1, items, index, count - index);
        items[count] = default!;
        version++;
        return true;
    }

    /// <summary>The error of a walk whose list changed under it.</summary>
    public static InvalidOperationException ModifiedError() => new(Modified);

    private int IndexOf(T item) => Array.IndexOf(items, item, 0, count);
}
