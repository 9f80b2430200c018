namespace Tovra.Shell;

/// <summary>
/// The callback listeners of one name in registration order. Beside each record it keeps just the callable a post
/// calls, so a post walks one small array. Every change bumps a version, so a post can tell that the list changed
/// under it and stop with the usual collection-modified error.
/// </summary>
internal sealed class ListenerList
{
    private const string Modified = "Collection was modified; enumeration operation may not execute.";

    private SingleEvent[] records = [];
    private Call[] calls = [];
    private int count;
    private int version;

    public int Count => count;

    public void Add(SingleEvent record)
    {
        if (count == records.Length)
        {
            var size = Math.Max(4, count * 2);
            Array.Resize(ref records, size);
            Array.Resize(ref calls, size);
        }
        records[count] = record;
        calls[count] = record.type switch
        {
            SingleEvent.TypeWithoutArgument => new Call(record.callback, null),
            SingleEvent.TypeWithArgument => new Call(null, record.callback_param),
            _ => default,
        };
        count++;
        version++;
    }

    /// <summary>Removes the first equal record, keeping the order of the others.</summary>
    public bool Remove(SingleEvent record)
    {
        var index = Array.IndexOf(records, record, 0, count);
        if (index < 0)
        {
            return false;
        }
        count--;
        Array.Copy(records, index + 1, records, index, count - index);
        Array.Copy(calls, index + 1, calls, index, count - index);
        records[count] = default;
        calls[count] = default;
        version++;
        return true;
    }

    /// <summary>Calls each listener in order, by its form; a listener that changes this list ends the post.</summary>
    public void Post(object? param)
    {
        // The array and count are read once: a change by a listener ends the walk before they are used again.
        var current = calls;
        var total = count;
        var seen = version;
        for (var i = 0; i < total; i++)
        {
            ref readonly var call = ref current[i];
            if (call.Plain is { } plain)
            {
                plain();
            }
            else
            {
                call.WithArgument?.Invoke(param);
            }
            if (version != seen)
            {
                throw ModifiedError();
            }
        }
    }

    /// <summary>The error of a walk whose list changed under it.</summary>
    public static InvalidOperationException ModifiedError() => new(Modified);

    private readonly record struct Call(Action? Plain, Action<object?>? WithArgument);
}
