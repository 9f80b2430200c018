namespace Tovra.Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, which is the
/// liveness test game code relies on; use <c>is null</c> only where a plain reference test is meant.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref lastInstanceId);
    private string objectName = "";

    internal bool isDestroyed;
    internal bool destroyQueued;

    /// <summary>The object's name; a component reports and changes the name of its scene object.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public int GetInstanceID() => instanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && isDestroyed);

    public override int GetHashCode() => instanceId;

    public override string ToString() => name + " (" + GetType().Name + ")";

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftDead = left is null || left.isDestroyed;
        var rightDead = right is null || right.isDestroyed;
        if (leftDead || rightDead)
        {
            return leftDead && rightDead;
        }
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? value) => value is not null && !value.isDestroyed;

    /// <summary>Destroys the object at the end of the current frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.isDestroyed)
        {
            return;
        }
        EngineLoop.Current.QueueDestroy(target, delay);
    }

    /// <summary>Destroys the object now, with its destruction calls.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.isDestroyed)
        {
            return;
        }
        target.DestroyNow();
    }

    /// <summary>Keeps a root scene object (or a component's object) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        var sceneObject = target switch
        {
            SceneObject o => o,
            Component c => c.sceneObject,
            _ => null,
        };
        if (sceneObject is null || sceneObject.isDestroyed)
        {
            return;
        }
        SceneManager.MoveToPersistentScene(sceneObject.transform.root.sceneObject);
    }

    /// <summary>A copy of a scene object or component (with its whole object) in the active scene.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Instantiate(original, null);

    /// <summary>A copy placed under <paramref name="parent"/> (its local values kept).</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed)
        {
            throw new ArgumentException("The object to instantiate has been destroyed.", nameof(original));
        }
        return (T)ObjectCloner.Clone(original, parent);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.isDestroyed)
        {
            throw new ArgumentException("The object to instantiate has been destroyed.", nameof(original));
        }
        return (T)ObjectCloner.Clone(original, parent, (position, rotation));
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var found in SceneManager.EnumerateComponents<T>(includeInactive))
        {
            return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => [.. SceneManager.EnumerateComponents<T>(includeInactive)];

    /// <summary>Called once when the object is destroyed, for engine-owned resources.</summary>
    protected virtual void OnObjectDestroyed()
    {
    }

    /// <summary>The engine's own release steps of a destroyed object, before <see cref="OnObjectDestroyed"/>.</summary>
    private protected virtual void OnMarkedDestroyed()
    {
    }

    internal virtual void DestroyNow()
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        OnMarkedDestroyed();
        OnObjectDestroyed();
    }

    internal void MarkDestroyed()
    {
        if (isDestroyed)
        {
            return;
        }
        isDestroyed = true;
        OnMarkedDestroyed();
        OnObjectDestroyed();
    }
}
