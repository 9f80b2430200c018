using Tovra.Engine;

namespace Tovra.Tweening;

/// <summary>
/// Handle of one running tween. Settings return the handle so they chain; a tween starts on the
/// next frame update after it is made, reads its start value when its delay has passed, and is
/// killed automatically when it completes.
/// </summary>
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
    private int createdFrame;

    protected Tween(float duration)
    {
        this.duration = duration > 0f ? duration : 0f;
        createdFrame = Time.frameCount;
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

    public bool IsActive() => !isKilled;

    public bool IsPlaying() => !isKilled && !paused;

    public int CompletedLoops() => completedLoops;

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public float Elapsed() => elapsed;

    public Tween SetEase(Ease value)
    {
        ease = value;
        customEase = null;
        return this;
    }

    /// <summary>Eases by a curve evaluated on [0, 1].</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        customEase = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!hasStarted)
        {
            delay = seconds > 0f ? seconds : 0f;
            delayLeft = delay;
        }
        return this;
    }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (!hasStarted)
        {
            loops = count < 0 ? -1 : Math.Max(count, 1);
            loopType = type;
        }
        return this;
    }

    /// <summary>True: advance by unscaled time, independent of the time scale.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        isIndependentUpdate = independentOfTimeScale;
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

    public void Pause() => paused = true;

    public void Play() => paused = false;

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

    /// <summary>Ages the tween by the frame's time; <paramref name="frame"/> is the frame count.</summary>
    internal void Advance(float unscaledDelta, float scaledDelta, int frame)
    {
        if (isKilled || paused)
        {
            return;
        }
        var delta = isIndependentUpdate ? unscaledDelta : scaledDelta;
        if ((createdFrame >= 0 || delayLeft > 0f || !hasStarted) && !TryBegin(ref delta, frame))
        {
            return;
        }
        elapsed += delta;
        if (duration <= 0f || (loops >= 0 && elapsed >= duration * loops))
        {
            RunToEnd();
            return;
        }
        var pass = (int)(elapsed / duration);
        if (completedLoops < pass)
        {
            ReportPasses(pass);
            if (isKilled)
            {
                return;
            }
        }
        var t = (elapsed - (pass * duration)) / duration;
        if (loopType == LoopType.Yoyo && (pass & 1) == 1)
        {
            t = 1f - t;
        }
        Apply(customEase is { } curve ? curve.Evaluate(t) : EaseFunctions.Evaluate(ease, t));
        updated?.Invoke();
    }

    /// <summary>
    /// The first frames of a tween: one made during this frame's scripts starts now but does not age by the frame
    /// it was made in, and a delay eats the time first. False while the delay runs; the time left over is in
    /// <paramref name="delta"/>.
    /// </summary>
    private bool TryBegin(ref float delta, int frame)
    {
        if (createdFrame >= 0)
        {
            if (createdFrame == frame)
            {
                delta = 0f;
            }
            createdFrame = -1;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= delta;
            if (delayLeft > 0f)
            {
                return false;
            }
            delta = -delayLeft;
            delayLeft = 0f;
        }
        EnsureStarted();
        return true;
    }

    /// <summary>Passes run through in this frame before the last one are reported one by one; the last by the finish.</summary>
    private void RunToEnd()
    {
        while (duration > 0f && completedLoops < loops - 1 && !isKilled)
        {
            completedLoops++;
            stepCompleted?.Invoke();
        }
        if (!isKilled)
        {
            Finish();
        }
    }

    private void ReportPasses(int pass)
    {
        while (completedLoops < pass && !isKilled)
        {
            completedLoops++;
            stepCompleted?.Invoke();
        }
    }

    /// <summary>Reads the start value from the getter.</summary>
    protected abstract void ReadStart();

    /// <summary>Writes the value at eased progress <paramref name="factor"/>; 0 and 1 write the start and end exactly.</summary>
    protected abstract void Apply(float factor);

    private void EnsureStarted()
    {
        if (!hasStarted)
        {
            hasStarted = true;
            ReadStart();
        }
    }

    private float Eased(float t) => customEase is { } curve ? curve.Evaluate(t) : EaseFunctions.Evaluate(ease, t);

    private void Finish()
    {
        finishing = true;
        EnsureStarted();
        var lastPass = loops < 0 ? completedLoops : loops - 1;
        var atStart = loopType == LoopType.Yoyo && (lastPass & 1) == 1;
        elapsed = duration * (lastPass + 1);
        Apply(Eased(atStart ? 0f : 1f));
        if (loops >= 0)
        {
            completedLoops = loops;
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

    internal void DropSilently()
    {
        isKilled = true;
        completed = null;
        updated = null;
        stepCompleted = null;
        killedCallback = null;
    }
}
