using System.Collections;
using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// The event bus. Two independent kinds of registration share it: callback listeners, registered under a
/// name and removed by the id they were given, and component observers, which a record post reaches
/// through the engine's by-name message call with the event name as the method name (each observer keeps a
/// route to its object with the receiving methods bound, so a post looks nothing up again). A name's list must
/// not change while that name is posted: the post then stops with a collection-modified error. Destroyed
/// observers are dropped at the end of the frame they die in (or by a post that meets them first), so the
/// centre never keeps them alive. Main thread only.
/// </summary>
public class NotificationCenter : Script
{
    public const string DefaultCenterObjectName = "Default Notification Center";
    private const string NullObserverName = "Null name specified for notification in AddObserver.";
    private const string CallFuncKey = "callFunc";

    private static NotificationCenter? defaultCenter;

    private readonly Dictionary<string, ListenerList> mEvents = new(StringComparer.Ordinal);
    private readonly Dictionary<ulong, SingleEvent> mEvent_id = [];
    private readonly Dictionary<string, ObserverList> notifications = new(StringComparer.Ordinal);
    private readonly Action dropDestroyedObservers;
    private EngineLoop? loop;

    // The lists of the name last posted as a record, found by reference: games post the same few constant names.
    // Cleared whenever a name comes or goes.
    private string? lastRecordName;
    private ListenerList? lastRecordListeners;
    private ObserverList? lastRecordObservers;

    public NotificationCenter()
    {
        dropDestroyedObservers = DropDestroyedObservers;
    }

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
        if (mEvents.TryGetValue(eventName, out var list))
        {
            list.Post(param);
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
            list = new(name);
            notifications[name] = list;
            lastRecordName = null;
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
            lastRecordName = null;
        }
    }

    /// <summary>Posts a record without data; it is made only when the name has component observers to receive it.</summary>
    public void PostNotification(Component? aSender, string aName)
    {
        if (string.IsNullOrEmpty(aName))
        {
            return;
        }
        PostToListeners(aName);
        // Observers may keep the record, so each post makes its own; listeners get no record, so without observers
        // the post allocates nothing.
        if (ObserversOf(aName) is { Count: > 0 } observers)
        {
            observers.Post(new Notification(aSender, aName));
        }
    }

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
        PostToListeners(name);
        // Found after the listeners ran: one of them may have added the name's first observer.
        ObserversOf(name)?.Post(aNotification);
    }

    private void PostToListeners(string name)
    {
        FindRecordLists(name);
        lastRecordListeners?.Post(null);
    }

    private ObserverList? ObserversOf(string name)
    {
        FindRecordLists(name);
        return lastRecordObservers;
    }

    private void FindRecordLists(string name)
    {
        if (!ReferenceEquals(name, lastRecordName))
        {
            lastRecordListeners = mEvents.GetValueOrDefault(name);
            lastRecordObservers = notifications.GetValueOrDefault(name);
            lastRecordName = name;
        }
    }

    protected override void Awake()
    {
        loop = EngineLoop.Current;
        loop.FrameEnded += dropDestroyedObservers;
    }

    protected override void OnDestroy()
    {
        if (loop is not null)
        {
            loop.FrameEnded -= dropDestroyedObservers;
            loop = null;
        }
    }

    /// <summary>After the frame's destruction: observers destroyed in it are let go at once, not at their next post.</summary>
    private void DropDestroyedObservers()
    {
        foreach (var list in notifications.Values)
        {
            list.DropDestroyed();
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
            lastRecordName = null;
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
