namespace Tovra.Engine;

/// <summary>A part of one scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;
    private LoopRegistration frameUpdates;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is not null)
            {
                owner.name = value;
            }
            else
            {
                base.name = value;
            }
        }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string value) => sceneObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component)
        where T : class => sceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => sceneObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results)
        where T : class => sceneObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        sceneObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        sceneObject.BroadcastMessage(methodName, value, options);

    /// <summary>
    /// For a component with per-frame work (an <see cref="IFrameUpdater"/>): whether the loop should call it now.
    /// The component base asks again, and registers or unregisters it, whenever the answer may change: after it is
    /// attached, enabled or disabled, after its object's activity changes, and when it is destroyed (then it is
    /// never wanted). A component whose answer changes for a reason of its own calls <see cref="RefreshFrameUpdates"/>.
    /// An override may do what becoming wanted for the first time means to it (start playing).
    /// </summary>
    internal virtual bool WantsFrameUpdates() => false;

    /// <summary>Registers the component with the running loop, or takes it off, as <see cref="WantsFrameUpdates"/> now answers.</summary>
    internal void RefreshFrameUpdates()
    {
        if (this is IFrameUpdater updater)
        {
            frameUpdates.Set(updater, !isDestroyed && owner is not null && WantsFrameUpdates());
        }
    }

    /// <summary>Takes the component off the loop for good: it is being destroyed.</summary>
    internal void StopFrameUpdates()
    {
        if (this is IFrameUpdater updater)
        {
            frameUpdates.Set(updater, wanted: false);
        }
    }

    private protected override void OnMarkedDestroyed() => StopFrameUpdates();

    /// <summary>Called once right after the component is attached, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>The object's activity in the hierarchy changed (after the scripts were told).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>
    /// Copies engine-held state that is not in stored fields when the object is instantiated;
    /// <paramref name="map"/> turns a reference into the copied hierarchy's counterpart.
    /// </summary>
    internal virtual void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
    }

    /// <summary>Runs the component's own destruction steps; the object removes it from its list.</summary>
    internal virtual void RunDestroyCalls()
    {
    }

    internal override void DestroyNow()
    {
        if (isDestroyed)
        {
            return;
        }
        if (owner is null || owner.isDestroyed)
        {
            MarkDestroyed();
            return;
        }
        if (this is Transform)
        {
            Log.Error("Destroying the transform of a scene object is not allowed; destroy the object instead.");
            return;
        }
        owner.DestroyComponent(this);
    }
}
