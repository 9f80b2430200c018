using Tovra.Engine;

namespace Tovra.Tweening;

/// <summary>
/// Handle of one running tween. Settings return the handle so they chain; a tween starts on the
/// next frame update after it is made, reads its start value when its delay has passed, and is
/// killed automatically when it completes.
/// </summary>
/// <remarks>
/// While the tween lives, its per-frame state (time, progress, ease, values) sits in a slot of the tween
/// manager's array, so the walk over all tweens reads memory in order; the handle keeps the settings as set,
/// the callbacks, and the time played once it has died.
/// </remarks>
public abstract class Tween
{
    private Action? completed;
    private Action? updated;
    private Action? killedCallback;
    private Action? stepCompleted;
    private float delayLeft;
    private float elapsed;
    private int completedLoops;
    private bool paused;
    private bool finishing;

    // The lane and index of the slot while the tween is in the manager.
    private TweenLane? lane;
    private int slot = -1;

    protected Tween(float duration)
    {
        this.duration = duration > 0f ? duration : 0f;
    }

    /// <summary>Seconds of one pass.</summary>
    public float duration { get; }

    public float delay { get; private set; }

    public Ease ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>The curve that replaces the named ease, when set.</summary>
    public AnimationCurve? customEase { get; private set; }

    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int loops { get; private set; } = 1;

    public LoopType loopType { get; private set; }

    /// <summary>Advanced by unscaled time, so pausing the game's time scale does not stop it.</summary>
    public bool isIndependentUpdate { get; private set; }

    public object? target { get; private set; }

    internal bool isKilled { get; private set; }

    internal bool hasStarted { get; private set; }

    /// <summary>The slot holds this tween's state: it is in the manager and alive.</summary>
    private bool InSlot => lane is not null && !isKilled;

    private ref TweenSlot State => ref lane!.SlotAt(slot);

    private float ElapsedNow
    {
        get => InSlot ? State.Elapsed : elapsed;
        set
        {
            if (InSlot)
            {
                State.Elapsed = value;
            }
            else
            {
                elapsed = value;
            }
        }
    }

    private int CompletedLoopsNow
    {
        get => InSlot ? State.CompletedLoops : completedLoops;
        set
        {
            if (InSlot)
            {
                State.CompletedLoops = value;
            }
            else
            {
                completedLoops = value;
            }
        }
    }

    /// <summary>The kind of value, when the manager can write it straight from the slot.</summary>
    internal TweenKind ValueKind => Kind;

    private protected virtual TweenKind Kind => TweenKind.Custom;

    public bool IsActive() => !isKilled;

    public bool IsPlaying() => !isKilled && !paused;

    public int CompletedLoops() => CompletedLoopsNow;

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public float Elapsed() => ElapsedNow;

    public Tween SetEase(Ease value)
    {
        ease = value;
        customEase = null;
        if (InSlot)
        {
            ref var state = ref State;
            state.Ease = value;
            state.Flags &= ~TweenFlags.HasCurve;
        }
        return this;
    }

    /// <summary>Eases by a curve evaluated on [0, 1].</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        customEase = curve;
        SetFlag(TweenFlags.HasCurve, curve is not null);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!hasStarted)
        {
            delay = seconds > 0f ? seconds : 0f;
            delayLeft = delay;
            if (InSlot)
            {
                State.DelayLeft = delay;
            }
        }
        return this;
    }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (!hasStarted)
        {
            loops = count < 0 ? -1 : Math.Max(count, 1);
            loopType = type;
            if (InSlot)
            {
                State.EndTime = EndTime();
            }
            SetFlag(TweenFlags.Yoyo, type == LoopType.Yoyo);
        }
        return this;
    }

    /// <summary>True: advance by unscaled time, independent of the time scale.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        isIndependentUpdate = independentOfTimeScale;
        SetFlag(TweenFlags.Independent, independentOfTimeScale);
        return this;
    }

    /// <summary>Tags the tween so <see cref="Tweens.Kill(object, bool)"/> finds it.</summary>
    public Tween SetTarget(object? value)
    {
        target = value;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        completed = callback;
        return this;
    }

    /// <summary>Called after every update that changed the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        updated = callback;
        SetFlag(TweenFlags.HasUpdateCallback, callback is not null);
        return this;
    }

    /// <summary>Called at the end of every pass.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        stepCompleted = callback;
        return this;
    }

    /// <summary>Called once when the tween dies, by completing or by a kill.</summary>
    public Tween OnKill(Action? callback)
    {
        killedCallback = callback;
        return this;
    }

    public void Pause()
    {
        paused = true;
        SetFlag(TweenFlags.Paused, true);
    }

    public void Play()
    {
        paused = false;
        SetFlag(TweenFlags.Paused, false);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        // A callback run by the jump to the end may ask again; the tween is already completing.
        if (isKilled || finishing)
        {
            return;
        }
        if (complete)
        {
            Finish();
            return;
        }
        Die();
    }

    /// <summary>Jumps to the end, reports completion and dies.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Takes slot <paramref name="index"/> of <paramref name="owner"/>, which is cleared, and fills it from the settings.</summary>
    internal void Attach(TweenLane owner, int index)
    {
        lane = owner;
        slot = index;
        ref var state = ref State;
        state.Duration = duration;
        state.EndTime = EndTime();
        state.DelayLeft = delayLeft;
        state.CreatedFrame = Time.frameCount;
        state.Ease = ease;
        state.Kind = Kind;
        state.Flags = TweenFlags.NeedsBegin
            | (state.Kind == TweenKind.Custom ? TweenFlags.Custom : TweenFlags.None)
            | (customEase is not null ? TweenFlags.HasCurve : TweenFlags.None)
            | (updated is not null ? TweenFlags.HasUpdateCallback : TweenFlags.None)
            | (paused ? TweenFlags.Paused : TweenFlags.None)
            | (loopType == LoopType.Yoyo ? TweenFlags.Yoyo : TweenFlags.None)
            | (isIndependentUpdate ? TweenFlags.Independent : TweenFlags.None);
        StoreValues(ref state);
    }

    /// <summary>The manager moved the slot to <paramref name="index"/> while packing its array.</summary>
    internal void MoveTo(int index) => slot = index;

    /// <summary>
    /// Ages the tween by the frame's time, every case included; the manager's walk does the common one itself.
    /// <paramref name="frame"/> is the frame count.
    /// </summary>
    internal void Advance(float unscaledDelta, float scaledDelta, int frame)
    {
        if (!InSlot || paused)
        {
            return;
        }
        var delta = isIndependentUpdate ? unscaledDelta : scaledDelta;
        if ((State.Flags & TweenFlags.NeedsBegin) != 0 && !TryBegin(ref delta, frame))
        {
            return;
        }
        ref var state = ref State;
        var played = state.Elapsed += delta;
        if (played >= state.EndTime)
        {
            RunToEnd();
            return;
        }
        var pass = (int)(played / duration);
        if (state.CompletedLoops < pass)
        {
            ReportPasses(pass);
            if (isKilled)
            {
                return;
            }
        }
        var t = (played - (pass * duration)) / duration;
        if (loopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            t = 1f - t;
        }
        ApplyFactor(Eased(t));
        updated?.Invoke();
    }

    /// <summary>Reads the start value from the getter.</summary>
    protected abstract void ReadStart();

    /// <summary>Writes the value at eased progress <paramref name="factor"/>; 0 and 1 write the start and end exactly.</summary>
    protected abstract void Apply(float factor);

    /// <summary>Copies the setter and the start and end values into the slot, for the kinds the manager writes itself.</summary>
    private protected virtual void StoreValues(ref TweenSlot state)
    {
    }

    /// <summary>Writes the value at <paramref name="factor"/>, from the slot where it is held there.</summary>
    private void ApplyFactor(float factor)
    {
        if (InSlot && State.Kind != TweenKind.Custom)
        {
            TweenManager.Write(ref State, factor);
            return;
        }
        Apply(factor);
    }

    private float EndTime() => duration <= 0f ? float.NegativeInfinity : loops < 0 ? float.PositiveInfinity : duration * loops;

    private void SetFlag(TweenFlags flag, bool on)
    {
        if (!InSlot)
        {
            return;
        }
        ref var state = ref State;
        state.Flags = on ? state.Flags | flag : state.Flags & ~flag;
    }

    /// <summary>
    /// The first frames of a tween: one made during this frame's scripts starts now but does not age by the frame
    /// it was made in, and a delay eats the time first. False while the delay runs or when the getter killed the
    /// tween; the time left over is in <paramref name="delta"/>.
    /// </summary>
    private bool TryBegin(ref float delta, int frame)
    {
        ref var state = ref State;
        if (state.CreatedFrame >= 0)
        {
            if (state.CreatedFrame == frame)
            {
                delta = 0f;
            }
            state.CreatedFrame = -1;
        }
        if (state.DelayLeft > 0f)
        {
            state.DelayLeft -= delta;
            if (state.DelayLeft > 0f)
            {
                return false;
            }
            delta = -state.DelayLeft;
            state.DelayLeft = 0f;
        }
        EnsureStarted();
        if (!InSlot)
        {
            return false;
        }
        State.Flags &= ~TweenFlags.NeedsBegin;
        return true;
    }

    /// <summary>Passes run through in this frame before the last one are reported one by one; the last by the finish.</summary>
    private void RunToEnd()
    {
        while (duration > 0f && !isKilled && CompletedLoopsNow < loops - 1)
        {
            CompletedLoopsNow++;
            stepCompleted?.Invoke();
        }
        if (!isKilled)
        {
            Finish();
        }
    }

    private void ReportPasses(int pass)
    {
        while (!isKilled && CompletedLoopsNow < pass)
        {
            CompletedLoopsNow++;
            stepCompleted?.Invoke();
        }
    }

    private void EnsureStarted()
    {
        if (!hasStarted)
        {
            hasStarted = true;
            ReadStart();
            if (InSlot)
            {
                StoreValues(ref State);
            }
        }
    }

    private float Eased(float t) => customEase is { } curve ? curve.Evaluate(t) : EaseFunctions.Evaluate(ease, t);

    private void Finish()
    {
        finishing = true;
        EnsureStarted();
        // Only an engine reset kills a finishing tween; then nothing more is reported.
        if (isKilled)
        {
            return;
        }
        var lastPass = loops < 0 ? CompletedLoopsNow : loops - 1;
        var atStart = loopType == LoopType.Yoyo && (lastPass & 1) == 1;
        ElapsedNow = duration * (lastPass + 1);
        ApplyFactor(Eased(atStart ? 0f : 1f));
        if (isKilled)
        {
            return;
        }
        if (loops >= 0)
        {
            CompletedLoopsNow = loops;
        }
        updated?.Invoke();
        stepCompleted?.Invoke();
        // Dead before the callbacks run, so a completion that starts a new tween on the same property wins.
        var onComplete = completed;
        var onKill = killedCallback;
        DropSilently();
        onComplete?.Invoke();
        onKill?.Invoke();
    }

    private void Die()
    {
        var onKill = killedCallback;
        DropSilently();
        onKill?.Invoke();
    }

    /// <summary>Dies without a callback; the time played stays readable on the handle and the slot is given back.</summary>
    internal void DropSilently()
    {
        if (InSlot)
        {
            ref var state = ref State;
            elapsed = state.Elapsed;
            completedLoops = state.CompletedLoops;
            lane!.Release(slot);
        }
        isKilled = true;
        completed = null;
        updated = null;
        stepCompleted = null;
        killedCallback = null;
    }
}
