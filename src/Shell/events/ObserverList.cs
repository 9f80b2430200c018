using Tovra.Engine;

namespace Tovra.Shell;

/// <summary>
/// The component observers of one name in registration order, each with its kept route to its object (the
/// receiving methods bound once), so a record post copies nothing and allocates nothing. A change during a
/// post ends it with the collection-modified error; destroyed observers are dropped.
/// </summary>
internal sealed class ObserverList(string name)
{
    private Entry[] entries = [];
    private MessageChannel? channel;
    private int count;
    private int version;

    public int Count => count;

    /// <summary>Whether this very observer is listed (a destroyed one too, until it is dropped).</summary>
    public bool Contains(Component observer) => IndexOf(observer) >= 0;

    public void Add(Component observer)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(4, count * 2));
        }
        entries[count++] = new Entry { Observer = observer };
        version++;
    }

    /// <summary>Removes the observer, keeping the order of the others; null stands for the first destroyed one.</summary>
    public bool Remove(Component? observer)
    {
        var index = IndexOf(observer);
        if (index < 0)
        {
            return false;
        }
        count--;
        Array.Copy(entries, index + 1, entries, index, count - index);
        entries[count] = default;
        version++;
        return true;
    }

    /// <summary>Drops every destroyed observer, keeping the order of the others; true when one went.</summary>
    public bool DropDestroyed()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (entries[i].Observer == null)
            {
                continue;
            }
            entries[kept++] = entries[i];
        }
        if (kept == count)
        {
            return false;
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
        version++;
        return true;
    }

    /// <summary>Sends the record to each live observer's object in order; destroyed observers are dropped afterwards.</summary>
    public void Post(Notification notification)
    {
        var listed = entries;
        var total = count;
        var seen = version;
        var sawDestroyed = false;
        for (var i = 0; i < total; i++)
        {
            ref var entry = ref listed[i];
            var observer = entry.Observer;
            if (!observer)
            {
                sawDestroyed = true;
            }
            else
            {
                // A component never changes its object, so the route made at its first post stays its route.
                var route = entry.Route ??= new MessageRoute<Notification>(channel ??= new MessageChannel(name), observer.sceneObject);
                route.Send(notification);
            }
            if (version != seen)
            {
                throw ListenerList.ModifiedError();
            }
        }
        if (sawDestroyed)
        {
            DropDestroyed();
        }
    }

    private int IndexOf(Component? observer)
    {
        for (var i = 0; i < count; i++)
        {
            if (observer is null ? entries[i].Observer == null : ReferenceEquals(entries[i].Observer, observer))
            {
                return i;
            }
        }
        return -1;
    }

    private struct Entry
    {
        public Component Observer;
        public MessageRoute<Notification>? Route;
    }
}
