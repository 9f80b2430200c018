namespace Tovra.Engine;

/// <summary>Copy-on-write listeners: a callback may add or remove listeners while the list is being called.</summary>
internal struct ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[]? items;

    public readonly int Count => items?.Length ?? 0;

    public readonly TDelegate[] Snapshot => items ?? [];

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items = [.. Snapshot, listener];
    }

    public void Remove(TDelegate listener)
    {
        var now = Snapshot;
        var index = Array.IndexOf(now, listener);
        if (index >= 0)
        {
            items = [.. now[..index], .. now[(index + 1)..]];
        }
    }

    public void Clear() => items = null;
}
