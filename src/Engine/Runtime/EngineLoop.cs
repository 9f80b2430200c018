namespace Tovra.Engine;

/// <summary>
/// The one frame loop of the engine. A desktop host calls <see cref="RunFrame"/> with the real clock;
/// tests call <see cref="Step(float)"/> with a manual clock. Order of a frame: Start of new scripts, fixed steps,
/// Update, frame updaters, coroutines and main-thread work, LateUpdate, end-of-frame coroutines, then
/// deferred destruction.
/// </summary>
public sealed class EngineLoop
{
    private const int StartSlot = 0;
    private const int UpdateSlot = 1;
    private const int LateUpdateSlot = 2;
    private const int FixedUpdateSlot = 3;

    private static EngineLoop? current;

    // The index of the script a walk is calling, for going on after one that throws. Main thread only.
    private static int walkPosition;

    // One per process, as there is one main thread to wake; it lives as long as the process.
    private static readonly AutoResetEvent Wake = new(false);

    internal readonly TimeState time;
    private readonly ScriptList starting = new(StartSlot);
    private readonly ScriptList updating = new(UpdateSlot, waitsForStart: true);
    private readonly ScriptList lateUpdating = new(LateUpdateSlot, waitsForStart: true);
    private readonly ScriptList fixedUpdating = new(FixedUpdateSlot, waitsForStart: true);
    private readonly List<IFrameUpdater> updaters = [];
    private readonly List<IFrameUpdater> updatersChanged = [];
    private readonly List<(EngineObject Target, double At)> destroyQueue = [];
    private readonly List<EngineObject> destroyNow = [];
    private double lastRealtime;
    private bool walkingUpdaters;

    private EngineLoop(bool manualClock)
    {
        time = new TimeState(manualClock);
        Context = new MainThreadContext(Environment.CurrentManagedThreadId);
    }

    /// <summary>The running loop; a manual-clock loop is made on first use when no host started one.</summary>
    public static EngineLoop Current => current ??= new EngineLoop(manualClock: true);

    internal Coroutines Coroutines { get; } = new();

    public MainThreadContext Context { get; }

    public bool IsManualClock => time.manualClock;

    /// <summary>Raised after the frame's last step, before the backend draws.</summary>
    public event Action? FrameEnded;

    /// <summary>Starts a fresh loop, the real clock for hosts or the manual one for tests.</summary>
    public static EngineLoop Start(bool manualClock)
    {
        current = new EngineLoop(manualClock);
        return current;
    }

    /// <summary>
    /// Set by <see cref="RequestFrame"/>: a host that paces its frames waits on it between them as well as on its clock,
    /// and runs the next frame as soon as it is set.
    /// </summary>
    public WaitHandle FrameRequested => Wake;

    /// <summary>
    /// Asks for the next frame now rather than at its time, from any thread: work the main thread waits on has ended
    /// between two frames (the last file of a download landed, say), and a frame's wait would only delay seeing it.
    /// </summary>
    public void RequestFrame() => Wake.Set();

    /// <summary>Queues work for the main thread from any thread; it runs during the next frame.</summary>
    public static void Post(Action work) => Current.Context.Post(static state => ((Action)state!)(), work);

    /// <summary>Advances the manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds)
    {
        if (!time.manualClock)
        {
            throw new InvalidOperationException("This loop runs on the real clock; use RunFrame.");
        }
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A frame cannot go back in time.");
        }
        time.AdvanceManual(seconds);
        Frame(seconds);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(float seconds, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs one frame measured on the real clock.</summary>
    public void RunFrame()
    {
        var now = time.Realtime;
        var elapsed = Math.Min(now - lastRealtime, time.maximumDeltaTime);
        lastRealtime = now;
        Frame(Math.Max(elapsed, 0));
    }

    public void AddUpdater(IFrameUpdater updater)
    {
        if (walkingUpdaters)
        {
            updatersChanged.Add(updater);
            return;
        }
        if (!updaters.Contains(updater))
        {
            updaters.Add(updater);
        }
    }

    public void RemoveUpdater(IFrameUpdater updater)
    {
        var index = updaters.IndexOf(updater);
        if (index < 0)
        {
            updatersChanged.Remove(updater);
            return;
        }
        if (walkingUpdaters)
        {
            updaters[index] = RemovedUpdater.Instance;
            return;
        }
        updaters.RemoveAt(index);
    }

    /// <summary>Tells every enabled script that the application quits.</summary>
    public void NotifyApplicationQuit()
    {
        foreach (var script in SceneManager.EnumerateComponents<Script>(includeInactive: false))
        {
            if (script.enableCalled)
            {
                script.RunApplicationQuit();
            }
        }
    }

    internal int ScriptCount => updating.Count;

    internal void Register(Script script)
    {
        var callbacks = script.callbacks;
        script.readyForUpdates = !callbacks.HasStart || script.startCalled;
        if (!script.readyForUpdates)
        {
            starting.Add(script);
        }
        if (callbacks.HasUpdate)
        {
            updating.Add(script);
        }
        if (callbacks.HasLateUpdate)
        {
            lateUpdating.Add(script);
        }
        if (callbacks.HasFixedUpdate)
        {
            fixedUpdating.Add(script);
        }
    }

    /// <summary>A script's Start is about to run: its per-frame calls run from now on, in the order it was enabled.</summary>
    internal void MarkStarted(Script script)
    {
        updating.MarkStarted(script);
        lateUpdating.MarkStarted(script);
        fixedUpdating.MarkStarted(script);
    }

    internal void Unregister(Script script)
    {
        starting.Remove(script);
        updating.Remove(script);
        lateUpdating.Remove(script);
        fixedUpdating.Remove(script);
    }

    internal void QueueDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            destroyQueue.Add((target, time.time + delay));
            return;
        }
        if (target.destroyQueued)
        {
            return;
        }
        target.destroyQueued = true;
        destroyNow.Add(target);
    }

    private void Frame(double unscaled)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            time.frameCount++;
            time.unscaledDeltaTime = unscaled;
            time.unscaledTime += unscaled;
            time.deltaTime = unscaled * time.timeScale;
            time.time += time.deltaTime;

            RunStarts();
            RunFixedSteps();
            WalkUpdate<UpdateCall>(updating);
            WalkUpdaters();
            Coroutines.Walk(endOfFrame: false);
            Context.Pump();
            WalkUpdate<LateUpdateCall>(lateUpdating);
            Coroutines.Walk(endOfFrame: true);
            FlushDestroyed();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        FrameEnded?.Invoke();
    }

    private void RunStarts()
    {
        // Scripts enabled by a Start call start in the same frame.
        for (var round = 0; round < 8 && starting.Count > 0; round++)
        {
            var count = starting.BeginWalk();
            for (var i = 0; i < count; i++)
            {
                var script = starting[i];
                if (script is null)
                {
                    continue;
                }
                starting.Remove(script);
                if (!script.startCalled && script.enableCalled)
                {
                    script.RunStart();
                }
            }
            starting.EndWalk();
        }
    }

    private void RunFixedSteps()
    {
        time.fixedAccumulator += time.deltaTime;
        while (time.fixedAccumulator + Coroutines.TimeEpsilon >= time.fixedDeltaTime)
        {
            time.fixedAccumulator -= time.fixedDeltaTime;
            time.fixedTime += time.fixedDeltaTime;
            time.inFixedStep = true;
            try
            {
                WalkUpdate<FixedUpdateCall>(fixedUpdating);
            }
            finally
            {
                time.inFixedStep = false;
            }
        }
    }

    private static void WalkUpdate<TCall>(ScriptList list)
        where TCall : struct, IScriptCall
    {
        var count = list.BeginWalk();
        var items = list.Items;
        var i = 0;
        while (i < count)
        {
            // One protected region for the whole walk; a throwing script is logged and skipped.
            try
            {
                i = CallFrom<TCall>(items, i, count);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                i = walkPosition + 1;
            }
        }
        list.EndWalk();
    }

    /// <summary>
    /// Calls the scripts from <paramref name="from"/> on; the walk's position is written, never read back, so the
    /// index stays in a register. Scripts not started yet read as holes: nothing of a script is read but its call.
    /// </summary>
    private static int CallFrom<TCall>(Script?[] items, int from, int count)
        where TCall : struct, IScriptCall
    {
        for (var i = from; i < count; i++)
        {
            var script = items[i];
            if (script is not null)
            {
                walkPosition = i;
                default(TCall).Invoke(script);
            }
        }
        return count;
    }

    private void WalkUpdaters()
    {
        walkingUpdaters = true;
        try
        {
            for (var i = 0; i < updaters.Count; i++)
            {
                try
                {
                    updaters[i].FrameUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            walkingUpdaters = false;
        }
        updaters.RemoveAll(static u => ReferenceEquals(u, RemovedUpdater.Instance));
        if (updatersChanged.Count > 0)
        {
            foreach (var updater in updatersChanged)
            {
                if (!updaters.Contains(updater))
                {
                    updaters.Add(updater);
                }
            }
            updatersChanged.Clear();
        }
    }

    private void FlushDestroyed()
    {
        if (destroyQueue.Count > 0)
        {
            TakeDueDelayedDestructions();
        }
        // Destruction calls may destroy more objects; those go in the same flush.
        for (var i = 0; i < destroyNow.Count; i++)
        {
            var target = destroyNow[i];
            target.destroyQueued = false;
            target.DestroyNow();
        }
        destroyNow.Clear();
    }

    /// <summary>
    /// Moves the delayed destructions that are due to the destruction list, latest queued first, and closes the
    /// gaps they leave in one pass: removing them one by one would be quadratic when many fall due together.
    /// </summary>
    private void TakeDueDelayedDestructions()
    {
        var now = time.time + Coroutines.TimeEpsilon;
        for (var i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (target, at) = destroyQueue[i];
            if (now >= at && !target.destroyQueued && !target.isDestroyed)
            {
                target.destroyQueued = true;
                destroyNow.Add(target);
            }
        }
        var kept = 0;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var entry = destroyQueue[i];
            if (now < entry.At)
            {
                destroyQueue[kept++] = entry;
            }
        }
        destroyQueue.RemoveRange(kept, destroyQueue.Count - kept);
    }

    private interface IScriptCall
    {
        void Invoke(Script script);
    }

    private readonly struct UpdateCall : IScriptCall
    {
        public void Invoke(Script script) => script.RunUpdate();
    }

    private readonly struct LateUpdateCall : IScriptCall
    {
        public void Invoke(Script script) => script.RunLateUpdate();
    }

    private readonly struct FixedUpdateCall : IScriptCall
    {
        public void Invoke(Script script) => script.RunFixedUpdate();
    }

    private sealed class RemovedUpdater : IFrameUpdater
    {
        public static readonly RemovedUpdater Instance = new();

        public void FrameUpdate()
        {
        }
    }
}
