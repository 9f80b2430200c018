using System.Collections;

namespace Tovra.Engine;

/// <summary>
/// Base of every scripted component. The engine calls only the lifecycle methods a type overrides:
/// Awake and OnEnable when the component is added to an active object (or the object becomes active),
/// Start before its first Update, FixedUpdate at the fixed step, Update, LateUpdate, OnDisable and
/// OnDestroy. An exception in one call is logged and the frame goes on.
/// </summary>
public abstract class Script : Behaviour
{
    internal readonly ScriptCallbacks callbacks;
    internal LoopSlots loopSlots;
    internal bool awakeCalled;
    internal bool startCalled;

    /// <summary>Start has run (or is not overridden): the per-frame calls may run.</summary>
    internal bool readyForUpdates;
    internal bool enableCalled;
    internal List<Coroutine>? coroutines;
    private bool destroyCallRun;

    protected Script()
    {
        callbacks = ScriptCallbacks.For(GetType());
        ((Span<int>)loopSlots).Fill(-1);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine that runs now up to its first yield, then resumes as its yields allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (isDestroyed || owner is null || !owner.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the the scene object '{name}' is inactive!");
            coroutine.Finish();
            return coroutine;
        }
        (coroutines ??= []).Add(coroutine);
        EngineLoop.Current.Coroutines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.owner != this)
        {
            return;
        }
        coroutine.Finish();
        coroutines?.Remove(coroutine);
    }

    /// <summary>Stops the routine started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (coroutines is null)
        {
            return;
        }
        foreach (var coroutine in coroutines.ToArray())
        {
            if (ReferenceEquals(coroutine.root, routine))
            {
                StopCoroutine(coroutine);
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null || coroutines.Count == 0)
        {
            return;
        }
        foreach (var coroutine in coroutines.ToArray())
        {
            coroutine.Finish();
        }
        coroutines.Clear();
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time)
    {
        StartCoroutine(InvokeLater(methodName, time)).isInvoke = true;
    }

    public void CancelInvoke()
    {
        if (coroutines is null)
        {
            return;
        }
        foreach (var coroutine in coroutines.ToArray())
        {
            if (coroutine.isInvoke)
            {
                StopCoroutine(coroutine);
            }
        }
    }

    internal void RunAwake()
    {
        awakeCalled = true;
        if (callbacks.HasAwake)
        {
            Guard(Awake);
        }
    }

    internal void RunEnable()
    {
        if (enableCalled || isDestroyed)
        {
            return;
        }
        enableCalled = true;
        EngineLoop.Current.Register(this);
        if (callbacks.HasOnEnable)
        {
            Guard(OnEnable);
        }
    }

    internal void RunDisable()
    {
        if (!enableCalled)
        {
            return;
        }
        enableCalled = false;
        EngineLoop.Current.Unregister(this);
        if (callbacks.HasOnDisable)
        {
            Guard(OnDisable);
        }
    }

    internal void RunStart()
    {
        startCalled = true;
        readyForUpdates = true;
        EngineLoop.Current.MarkStarted(this);
        Guard(Start);
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunApplicationQuit()
    {
        if (callbacks.HasOnApplicationQuit)
        {
            Guard(OnApplicationQuit);
        }
    }

    internal override void OnEnabledChanged()
    {
        if (owner is null || !owner.activeInHierarchy || !awakeCalled || isDestroyed)
        {
            return;
        }
        if (enabled)
        {
            RunEnable();
        }
        else
        {
            RunDisable();
        }
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active)
        {
            StopAllCoroutines();
        }
    }

    internal override void RunDestroyCalls()
    {
        RunDisable();
        StopAllCoroutines();
        // A destruction call that destroys more of the same hierarchy must not run this one twice.
        if (awakeCalled && callbacks.HasOnDestroy && !destroyCallRun)
        {
            destroyCallRun = true;
            Guard(OnDestroy);
        }
    }

    internal static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private IEnumerator InvokeLater(string methodName, float time)
    {
        yield return time > 0f ? new WaitForSeconds(time) : null;
        if (!MessageDispatcher.Invoke(this, methodName, null, hasArgument: false))
        {
            Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
        }
    }
}

/// <summary>A script's place in each of the loop's call lists, kept in the script itself (no array of its own).</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct LoopSlots
{
    private int first;
}
