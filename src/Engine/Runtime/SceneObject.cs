using System.Buffers;

namespace Tovra.Engine;

/// <summary>An object of a scene: a name, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = [];

    /// <summary>Changes whenever a component is added or removed, so what was found among them can be kept until then.</summary>
    internal int componentsVersion;
    internal Scene? sceneRef;
    private int layerValue;
    private bool isActiveSelf = true;
    /// <summary>
    /// Set when DestroyNow starts, while isDestroyed follows after the script calls; it covers the
    /// time between the two.
    /// </summary>
    private bool destroying;

    /// <summary>Makes an active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, SceneManager.SceneForNewObjects, active: true)
    {
    }

    /// <summary>Makes an object with the given components added in order.</summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // The object is already in its scene here, so on an active object the Awake and OnEnable
        // of one component run before the next is added. With types A and B, the Awake of A cannot
        // find B yet.
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    /// <summary>An object in <paramref name="scene"/>; a null scene makes a template (prefab) object that never runs.</summary>
    internal SceneObject(string name, Scene? scene, bool active)
    {
        base.name = name;
        isActiveSelf = active;
        transform = new Transform { owner = this };
        components.Add(transform);
        sceneRef = scene;
        scene?.AddRoot(this);
        // Assigned directly instead of through RefreshActive, as no script is attached yet that
        // would need a call. Without a scene it stays false even when active is true.
        activeInHierarchy = active && scene is not null;
    }

    public Transform transform { get; }

    /// <summary>The layer, 0 to 31, that cameras cull by.</summary>
    public int layer
    {
        get => layerValue;
        // 0 and 31 are accepted; -1 or 32 throws and leaves the old layer in place.
        set => layerValue = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
    }

    public string tag { get; set; } = "Untagged";

    public bool activeSelf => isActiveSelf;

    /// <summary>Active itself and every parent active, in a loaded scene.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>The scene the object belongs to; a template object has none.</summary>
    public Scene? scene => sceneRef;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>
    /// Sets the object's own switch. Below an inactive parent nothing else happens now, since the
    /// computed activity stays false; the scripts are enabled once the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (isDestroyed || isActiveSelf == value)
        {
            return;
        }
        isActiveSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        }
        if (type == typeof(Transform))
        {
            throw new ArgumentException("A scene object has exactly one transform.", nameof(type));
        }
        // Also accepts a non-public parameterless constructor; a type with no parameterless
        // constructor throws here. The constructor runs before the component has an owner, so
        // setup that needs the object belongs in Awake.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return Attach(component, runLifecycle: true);
    }

    /// <summary>Adds a made component; the lifecycle runs at once unless the caller wakes the object later.</summary>
    internal Component Attach(Component component, bool runLifecycle)
    {
        component.owner = this;
        components.Add(component);
        componentsVersion++;
        component.OnAttached();
        component.RefreshFrameUpdates();
        if (runLifecycle && activeInHierarchy && component is Script script)
        {
            script.RunAwake();
            if (script.enabled && activeInHierarchy && !script.isDestroyed && !isDestroyed)
            {
                script.RunEnable();
            }
        }
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            // Components of a destroyed object stay in its list and are just marked, so without
            // this check a lookup on such an object would still return them.
            if (component is T found && !component.isDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.isDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var component in components)
        {
            if (component is T found && !component.isDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>
    /// Searches depth first, this object before its children. If child A has a match on its own
    /// child and the next child B has one too, the match below A wins. Unless inactive objects are
    /// included, an inactive object ends its branch, as nothing below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, so the nearest match wins.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var candidate = t.sceneObject;
            if (!includeInactive && !candidate.activeInHierarchy)
            {
                // Skips this level but keeps climbing, because an ancestor of an inactive object
                // may be active.
                continue;
            }
            var found = candidate.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        var buffer = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            var candidate = t.sceneObject;
            if (!includeInactive && !candidate.activeInHierarchy)
            {
                continue;
            }
            // The buffer is cleared by this call, so its content must be copied to the results
            // before the next level is read.
            candidate.GetComponents(buffer);
            results.AddRange(buffer);
        }
        return [.. results];
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object that has one
    /// taking no parameter or one parameter that accepts <paramref name="value"/>. Inactive objects get nothing.
    /// An exception of a receiver ends the message and reaches the caller.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        var received = false;
        if (activeInHierarchy)
        {
            // A receiver may destroy components; the message goes to those there when it was sent.
            var count = components.Count;
            // The rented array may be longer than asked for, so the loop is bounded by count and
            // not by the array length.
            var receivers = ArrayPool<Component>.Shared.Rent(count);
            components.CopyTo(receivers);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var component = receivers[i];
                    // Checked right before the call, since an earlier receiver may have destroyed
                    // this component. Switching the object off midway does not stop the remaining
                    // calls.
                    if (!component.isDestroyed && MessageDispatcher.Invoke(component, methodName, value, hasArgument: true))
                    {
                        received = true;
                    }
                }
            }
            finally
            {
                // Cleared so that the shared pool does not keep components alive. It stands in a
                // finally block because an exception of a receiver passes through here.
                Array.Clear(receivers, 0, count);
                ArrayPool<Component>.Shared.Return(receivers);
            }
        }
        // An inactive object also ends up here with no receiver, so a required one is reported for
        // it too.
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Log.Error($"SendMessage {methodName} has no receiver!");
        }
    }

    /// <summary><see cref="SendMessage"/> to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        if (!activeInHierarchy)
        {
            return;
        }
        SendMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
        // Copied because a receiver may add, remove or move children during the walk.
        foreach (var child in transform.children.ToArray())
        {
            child.sceneObject.BroadcastMessage(methodName, value, SendMessageOptions.DontRequireReceiver);
        }
        _ = options;
    }

    /// <summary>The first active object with this name in the loaded scenes, or a path such as "Root/Child".</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenesIncludingPersistent)
        {
            foreach (var root in scene.roots)
            {
                var found = FindActive(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, unlike GetComponents, because the whole recursion fills one list,
    /// parents before their children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var component in components)
        {
            if (component is T found && !component.isDestroyed)
            {
                results.Add(found);
            }
        }
        foreach (var child in transform.children)
        {
            child.sceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Recomputes activity in the hierarchy and runs enable or disable calls where it changed.</summary>
    internal void RefreshActive()
    {
        var parent = transform.parent;
        var parentActive = parent is null ? sceneRef is { isLoaded: true } : parent.sceneObject.activeInHierarchy;
        var now = isActiveSelf && parentActive && !isDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        // Enable and disable calls may add or remove components and children; they go to those there now. The
        // snapshots are rented, since objects are switched on and off during play (pooled boxes, effects).
        var count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
                if (component.isDestroyed || component.owner != this)
                {
                    continue;
                }
                if (component is Script script)
                {
                    if (now)
                    {
                        if (!script.awakeCalled)
                        {
                            script.RunAwake();
                        }
                        if (script.enabled && activeInHierarchy && !script.isDestroyed)
                        {
                            script.RunEnable();
                        }
                    }
                    else
                    {
                        script.RunDisable();
                    }
                }
                component.OnHierarchyActiveChanged(now);
                component.RefreshFrameUpdates();
                if (activeInHierarchy != now)
                {
                    // A call changed the activity again; that change has done the rest.
                    return;
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
        var children = transform.children;
        if (children.Count == 0)
        {
            return;
        }
        var childCount = children.Count;
        var childSnapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        children.CopyTo(childSnapshot);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                childSnapshot[i].sceneObject.RefreshActive();
            }
        }
        finally
        {
            Array.Clear(childSnapshot, 0, childCount);
            ArrayPool<Transform>.Shared.Return(childSnapshot);
        }
    }

    internal void DestroyComponent(Component component)
    {
        component.RunDestroyCalls();
        component.StopFrameUpdates();
        components.Remove(component);
        componentsVersion++;
        component.MarkDestroyed();
    }

    internal override void DestroyNow()
    {
        if (isDestroyed || destroying)
        {
            return;
        }
        // Destruction calls may destroy this object again (an ancestor of theirs); that is the same destruction.
        destroying = true;
        // The order matters: the whole subtree is disabled before the first OnDestroy, and the
        // objects are unlinked and marked last, so destruction calls still find a usable tree.
        DisableHierarchy();
        DestroyHierarchyCalls();
        transform.DetachForDestroy();
        sceneRef?.RemoveRoot(this);
        MarkHierarchyDestroyed();
    }

    /// <summary>Drops the object and its children without running any script code (engine reset).</summary>
    internal void MarkTreeDestroyedSilently()
    {
        foreach (var component in components)
        {
            if (component is Script script)
            {
                // Cleared by hand instead of through RunDisable, which would call OnDisable. A
                // later RunDisable then returns at once.
                script.enableCalled = false;
                script.StopAllCoroutines();
            }
        }
        MarkHierarchyDestroyed();
    }

    /// <summary>
    /// Goes from parent to children and leaves activeInHierarchy as it is; MarkHierarchyDestroyed
    /// clears that flag later.
    /// </summary>
    private void DisableHierarchy()
    {
        foreach (var component in components.ToArray())
        {
            if (component is Script script)
            {
                script.RunDisable();
            }
        }
        foreach (var child in transform.children.ToArray())
        {
            child.sceneObject.DisableHierarchy();
        }
    }

    private void DestroyHierarchyCalls()
    {
        foreach (var child in transform.children.ToArray())
        {
            child.sceneObject.DestroyHierarchyCalls();
        }
        foreach (var component in components.ToArray())
        {
            component.RunDestroyCalls();
            component.StopFrameUpdates();
        }
    }

    private void MarkHierarchyDestroyed()
    {
        activeInHierarchy = false;
        foreach (var child in transform.children.ToArray())
        {
            child.sceneObject.MarkHierarchyDestroyed();
        }
        foreach (var component in components)
        {
            component.MarkDestroyed();
        }
        // Marked after its children and components. The lists are not emptied, so lookups rely on
        // the marks.
        MarkDestroyed();
    }

    private static SceneObject? FindActive(Transform transform, string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // "Root/A/B" splits into "Root", compared with this transform, and "A/B", searched
            // below it. Find passes scene roots, so a path has to begin at a root.
            var rootName = name[..name.IndexOf('/', StringComparison.Ordinal)];
            if (transform.name == rootName && transform.sceneObject.activeInHierarchy)
            {
                var found = transform.Find(name[(rootName.Length + 1)..]);
                return found is not null && found.sceneObject.activeInHierarchy ? found.sceneObject : null;
            }
            return null;
        }
        if (!transform.sceneObject.activeInHierarchy)
        {
            return null;
        }
        if (transform.name == name)
        {
            return transform.sceneObject;
        }
        // Reached by plain names alone; goes depth first, so a match deep under one child comes
        // before the next child.
        foreach (var child in transform.children)
        {
            var found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
