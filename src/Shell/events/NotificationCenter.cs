using System.Collections;
using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// The event bus. Two independent kinds of registration share it: callback listeners, registered under a
/// name and removed by the id they were given, and component observers, which a record post reaches
/// through the engine's by-name message call with the event name as the method name (a channel per name
/// keeps the method found for each receiver type, so a post does not look it up again). A name's list must
/// not change while that name is posted: the post then stops with a collection-modified error.
/// Main thread only.
/// </summary>
public class NotificationCenter : Script
{
    public const string DefaultCenterObjectName = "Default Notification Center";
    private const string NullObserverName = "Null name specified for notification in AddObserver.";
    private const string CallFuncKey = "callFunc";

    private static NotificationCenter? defaultCenter;

    private readonly Dictionary<string, PostList<SingleEvent>> mEvents = new(StringComparer.Ordinal);
    private readonly Dictionary<ulong, SingleEvent> mEvent_id = [];
    private readonly Dictionary<string, PostList<Component>> notifications = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MessageChannel> channels = new(StringComparer.Ordinal);

    /// <summary>The shared centre, made on its own scene object when there is none or its object was destroyed.</summary>
    public static NotificationCenter DefaultCenter
    {
        get
        {
            if (defaultCenter == null)
            {
                defaultCenter = new SceneObject(DefaultCenterObjectName).AddComponent<NotificationCenter>();
            }
            return defaultCenter;
        }
    }

    /// <summary>Registers a listener called without argument; the same callable may be registered again under a new id.</summary>
    public ulong AddObserver(string eventName, Action? callback) =>
        AddListener(eventName, SingleEvent.TypeWithoutArgument, callback, null);

    /// <summary>Registers a listener called with the post's value.</summary>
    public ulong AddObserver(string eventName, Action<object?>? callback) =>
        AddListener(eventName, SingleEvent.TypeWithArgument, null, callback);

    /// <summary>Removes one listener; an unknown id does nothing.</summary>
    public void RemoveObserver(ulong id)
    {
        if (!mEvent_id.Remove(id, out var record))
        {
            return;
        }
        if (mEvents.TryGetValue(record.eventName, out var list))
        {
            list.Remove(record);
        }
    }

    /// <summary>Calls the listeners of <paramref name="eventName"/> in registration order.</summary>
    public void PostNotification(string eventName, object? param)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!mEvents.TryGetValue(eventName, out var list))
        {
            return;
        }
        // The array and count are read once: a change by a listener ends the walk before they are used again.
        var records = list.Items;
        var count = list.Count;
        var version = list.version;
        for (var i = 0; i < count; i++)
        {
            ref readonly var record = ref records[i];
            if (record.type == SingleEvent.TypeWithArgument)
            {
                record.callback_param?.Invoke(param);
            }
            else if (record.type == SingleEvent.TypeWithoutArgument)
            {
                record.callback?.Invoke();
            }
            if (list.version != version)
            {
                throw PostList<SingleEvent>.ModifiedError();
            }
        }
    }

    public void AddObserver(Component observer, string name) => AddObserver(observer, name, null);

    /// <summary>Registers a component observer, at most once per name. Observers are not filtered by <paramref name="sender"/>.</summary>
    public void AddObserver(Component observer, string name, Component? sender)
    {
        _ = sender;
        if (string.IsNullOrEmpty(name))
        {
            Log.Info(NullObserverName);
            return;
        }
        if (!notifications.TryGetValue(name, out var list))
        {
            list = new();
            notifications[name] = list;
        }
        if (!list.Contains(observer))
        {
            list.Add(observer);
        }
    }

    /// <summary>Removes a component observer; the name leaves the table once its list is empty.</summary>
    public void RemoveObserver(Component observer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!notifications.TryGetValue(name, out var list))
        {
            return;
        }
        list.Remove(observer);
        if (list.Count == 0)
        {
            notifications.Remove(name);
        }
    }

    public void PostNotification(Component? aSender, string aName) => PostNotification(new Notification(aSender, aName));

    public void PostNotification(Component? aSender, string aName, Hashtable? aData) => PostNotification(new Notification(aSender, aName, aData));

    /// <summary>Posts a record whose data holds only "callFunc", for the receiver to call back when it is done.</summary>
    public void PostNotification(Component? aSender, string aName, Action? callFunc) =>
        PostNotification(aSender, aName, new Hashtable { [CallFuncKey] = callFunc });

    /// <summary>
    /// Calls the callback listeners of the record's name (with no argument), then every live observer's
    /// methods of that name with the record; observers destroyed since are dropped afterwards.
    /// </summary>
    public void PostNotification(Notification aNotification)
    {
        var name = aNotification.name;
        if (string.IsNullOrEmpty(name))
        {
            return;
        }
        PostNotification(name, null);
        if (!notifications.TryGetValue(name, out var list))
        {
            return;
        }
        if (!channels.TryGetValue(name, out var channel))
        {
            channel = new MessageChannel(name);
            channels.Add(name, channel);
        }
        // Made only when an observer has died, so a post allocates nothing in the usual case.
        List<Component>? destroyed = null;
        var version = list.version;
        for (var i = 0; i < list.Count; i++)
        {
            var observer = list[i];
            if (observer == null)
            {
                (destroyed ??= []).Add(observer!);
            }
            else
            {
                channel.Send(observer.sceneObject, aNotification);
            }
            if (list.version != version)
            {
                throw PostList<Component>.ModifiedError();
            }
        }
        if (destroyed is not null)
        {
            foreach (var dead in destroyed)
            {
                list.Remove(dead);
            }
        }
    }

    internal bool HasObserverList(string name) => notifications.ContainsKey(name);

    internal int ObserverCount(string name) => notifications.TryGetValue(name, out var list) ? list.Count : 0;

    internal int ListenerCount(string eventName) => mEvents.TryGetValue(eventName, out var list) ? list.Count : 0;

    private ulong AddListener(string eventName, int type, Action? callback, Action<object?>? callbackWithArgument)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!mEvents.TryGetValue(eventName, out var list))
        {
            list = new();
            mEvents[eventName] = list;
        }
        var id = GetFreeId();
        var record = new SingleEvent(id, eventName, type, callback, callbackWithArgument);
        mEvent_id.Add(id, record);
        list.Add(record);
        return id;
    }

    /// <summary>A random start in [999, 9999), then upward past every id in use.</summary>
    private ulong GetFreeId()
    {
        var id = (ulong)EngineRandom.Range(999, 9999);
        while (mEvent_id.ContainsKey(id))
        {
            id++;
        }
        return id;
    }
}
