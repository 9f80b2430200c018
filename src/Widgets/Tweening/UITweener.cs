using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// The toolkit's tweener: runs a factor from 0 to 1 over <see cref="duration"/> seconds with easing, a delay, looping or
/// ping-pong, and hands the eased factor to <see cref="OnUpdate"/>. A <see cref="Style.Once"/> tweener
/// that reaches an end keeps sampling that end (with isFinished) until something disables it.
/// </summary>
public abstract class UITweener : Script
{
    public enum Method
    {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }

    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    public enum DelayAffects
    {
        Forward = 0,
        Reverse = 1,
        Both = 2,
    }

    /// <summary>The tweener whose completion is being handled.</summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;

    /// <summary>Applied after the easing when present.</summary>
    public AnimationCurve? animationCurve = DefaultCurve();

    public bool ignoreTimeScale = true;
    public float delay;
    public DelayAffects delayAffects = DelayAffects.Both;
    public float duration = 1f;
    public bool steeperCurves;

    /// <summary>Group id; <see cref="Begin{T}"/> reuses only tweeners of group 0.</summary>
    public int tweenGroup;

    public bool useFixedUpdate;
    public float timeScale = 1f;

    [Serialized]
    internal bool mStarted;

    [Serialized]
    internal float mStartTime;

    [Serialized]
    internal float mDuration;

    [Serialized]
    internal float mAmountPerDelta = 1000f;

    [Serialized]
    internal float mFactor;

    /// <summary>Rewind to the beginning when disabled.</summary>
    public bool resetOnDisable;

    /// <summary>Signed advance of the factor per second; the sign is the play direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f)
            {
                return 1000f;
            }
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = Mathf.Abs(1f / duration) * Mathf.Sign(mAmountPerDelta);
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Mathf.Clamp01(value);
    }

    /// <summary>The curve a new tweener starts with: the straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>The object's path from the root, each ancestor followed by "/"; empty for no object.</summary>
    public static string GetHierarchy(SceneObject? obj)
    {
        if (obj is null || !obj)
        {
            return "";
        }
        var path = obj.name;
        for (var t = obj.transform.parent; t is not null; t = t.parent)
        {
            path = t.name + "/" + path;
        }
        return path;
    }

    /// <summary>Re-arms the object's tweener of type T in group 0, adding one when there is none.</summary>
    public static T? Begin<T>(SceneObject go, float duration, float delay = 0f)
        where T : UITweener
    {
        ArgumentNullException.ThrowIfNull(go);
        var comp = go.GetComponent<T>();
        if (comp is not null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var candidate in go.GetComponents<T>())
            {
                if (candidate is not null && candidate && candidate.tweenGroup == 0)
                {
                    comp = candidate;
                    break;
                }
            }
        }
        if (comp is null)
        {
            try
            {
                comp = go.AddComponent<T>();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A destroyed object, or a type that cannot be made.
                comp = null;
            }
            if (comp is null)
            {
                Log.Error("Unable to add " + typeof(T).Name + " to " + GetHierarchy(go));
                return null;
            }
        }
        comp.mStarted = false;
        comp.mFactor = 0f;
        comp.duration = duration;
        comp.mDuration = duration;
        comp.delay = delay;
        comp.mAmountPerDelta = duration > 0f ? Mathf.Abs(1f / duration) : 1000f;
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.enabled = true;
        return comp;
    }

    /// <summary>The last step of a factory: a tweener begun without a duration jumps to its end and stops at once.</summary>
    protected static T EndAtOnceIfInstant<T>(T comp, float duration)
        where T : UITweener
    {
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }

    public void Play() => Play(true);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public virtual void Play(bool forward)
    {
        mAmountPerDelta = Mathf.Abs(amountPerDelta);
        if (!forward)
        {
            mAmountPerDelta = -mAmountPerDelta;
        }
        if (!enabled)
        {
            enabled = true;
            mStarted = false;
        }
        Step();
    }

    public virtual void Replay()
    {
        ResetToBeginning();
        Play(true);
    }

    public void Toggle()
    {
        mAmountPerDelta = mFactor > 0f ? -amountPerDelta : Mathf.Abs(amountPerDelta);
        enabled = true;
    }

    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void Finish()
    {
        if (enabled)
        {
            Sample(mAmountPerDelta > 0f ? 1f : 0f, true);
            enabled = false;
        }
    }

    /// <summary>Eases <paramref name="factor"/> and applies it.</summary>
    public void Sample(float factor, bool isFinished)
    {
        var v = Mathf.Clamp01(factor);
        v = method switch
        {
            Method.EaseIn => steeperCurves ? v * v : 1f - Mathf.Sin(0.5f * Mathf.PI * (1f - v)),
            Method.EaseOut => steeperCurves ? 1f - ((1f - v) * (1f - v)) : Mathf.Sin(0.5f * Mathf.PI * v),
            Method.EaseInOut => steeperCurves ? SteepInOut(v) : v - (Mathf.Sin(2f * Mathf.PI * v) / (2f * Mathf.PI)),
            Method.BounceIn => BounceLogic(v),
            Method.BounceOut => 1f - BounceLogic(1f - v),
            _ => v,
        };
        if (animationCurve is not null)
        {
            v = animationCurve.Evaluate(v);
        }
        OnUpdate(v, isFinished);
    }

    public virtual void SetStartToCurrentValue()
    {
    }

    public virtual void SetEndToCurrentValue()
    {
    }

    /// <summary>Applies the eased factor to the driven value.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    protected override void Start() => Step();

    protected override void Update()
    {
        if (!useFixedUpdate)
        {
            Step();
        }
    }

    protected override void FixedUpdate()
    {
        if (useFixedUpdate)
        {
            Step();
        }
    }

    protected override void OnDisable()
    {
        if (resetOnDisable)
        {
            ResetToBeginning();
        }
        mStarted = false;
    }

    /// <summary>One advance of the factor by the frame's delta time.</summary>
    internal void Step()
    {
        var unscaled = ignoreTimeScale && !useFixedUpdate;
        var delta = unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        var time = unscaled ? Time.unscaledTime : Time.time;
        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time;
            var forwards = mAmountPerDelta > 0f;
            if ((forwards && delayAffects != DelayAffects.Reverse) || (mAmountPerDelta < 0f && delayAffects != DelayAffects.Forward))
            {
                mStartTime = time + delay;
            }
        }
        if (time < mStartTime)
        {
            return;
        }
        mFactor += duration == 0f ? 1f : amountPerDelta * delta * timeScale;

        if (style == Style.Loop)
        {
            if (mFactor > 1f)
            {
                mFactor -= Mathf.Floor(mFactor);
            }
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - Mathf.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= Mathf.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Mathf.Clamp01(mFactor);
            var previous = current;
            current = this;
            try
            {
                Sample(mFactor, true);
            }
            finally
            {
                current = previous;
            }
        }
        else
        {
            Sample(mFactor, false);
        }
    }

    private static float SteepInOut(float v)
    {
        var w = (2f * v) - 1f;
        var sign = w >= 0f ? 1f : -1f;
        w = 1f - Mathf.Abs(w);
        w = 1f - (w * w);
        return (sign * w * 0.5f) + 0.5f;
    }

    /// <summary>The bounce curve; its first segment uses 7.5685 where the others use 7.5625.</summary>
    private static float BounceLogic(float v)
    {
        if (v < 0.363636f)
        {
            return 7.5685f * v * v;
        }
        if (v < 0.727272f)
        {
            v -= 0.545454f;
            return (7.5625f * v * v) + 0.75f;
        }
        if (v < 0.90909f)
        {
            v -= 0.818181f;
            return (7.5625f * v * v) + 0.9375f;
        }
        v -= 0.9545454f;
        return (7.5625f * v * v) + 0.984375f;
    }
}
