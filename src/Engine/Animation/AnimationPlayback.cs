namespace Tovra.Engine;

/// <summary>
/// The clip playback shared by <see cref="Animation"/> and <see cref="Animator"/>: advances playing states, samples
/// their curves onto the hierarchy and fires each event once when playback passes its time.
/// </summary>
internal sealed class AnimationPlayback
{
    private readonly List<AnimationState> states = [];
    private readonly object?[] eventArguments = new object?[5];
    // Seconds of cross-fade left: each sample moves the bones that part of the way from where they are to the clip's pose.
    private float fadeLeft;

    public List<AnimationState> States => states;

    public bool AnyPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public AnimationState? Find(string name)
    {
        foreach (var s in states)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    public AnimationState Add(string name, AnimationClip clip, Transform root)
    {
        states.RemoveAll(s => s.name == name);
        var state = new AnimationState(name, clip);
        state.Bind(root);
        states.Add(state);
        return state;
    }

    public void Rebind(Transform root)
    {
        foreach (var s in states)
        {
            s.Bind(root);
        }
    }

    /// <summary>The state just played blends in from the current pose over <paramref name="seconds"/> (0: at once).</summary>
    public void FadeIn(float seconds) => fadeLeft = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    /// <summary>Plays <paramref name="state"/> from <paramref name="time"/>, stopping the others.</summary>
    public void Play(AnimationState state, float time)
    {
        fadeLeft = 0f;
        foreach (var s in states)
        {
            s.enabled = false;
        }
        state.enabled = true;
        state.time = time;
        state.eventCursor = time;
        state.started = false;
    }

    public void Advance(float deltaTime, SceneObject receiver)
    {
        // The share of the way to the clip's pose this sample goes: all of it once the fade's time is up.
        var blend = fadeLeft > deltaTime && deltaTime > 0f ? deltaTime / fadeLeft : 1f;
        fadeLeft = blend < 1f ? fadeLeft - deltaTime : 0f;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled)
            {
                Step(state, deltaTime, receiver, blend);
            }
        }
    }

    private void Step(AnimationState state, float deltaTime, SceneObject receiver, float blend)
    {
        var length = state.length;
        var from = state.eventCursor;
        var to = from + (deltaTime * state.speed);
        // The first sample also fires events that sit exactly at the start time.
        var inclusiveStart = !state.started;
        state.started = true;
        if (state.Loops && length > 0f)
        {
            // A ping-pong cycle goes forth and back, so it lasts twice the clip.
            var pingPong = state.wrapMode == WrapMode.PingPong;
            var cycle = pingPong ? 2f * length : length;
            while (to > cycle)
            {
                FireCycleEvents(state, from, cycle, inclusiveStart, receiver);
                from = 0f;
                to -= cycle;
                // The way back of a ping-pong ends on the start, whose events have just fired.
                inclusiveStart = !pingPong;
            }
            FireCycleEvents(state, from, to, inclusiveStart, receiver);
            state.time = to;
            state.Sample(state.ClipTime(to), blend);
            return;
        }
        var end = MathF.Min(to, length);
        FireEvents(state, from, end, inclusiveStart, receiver);
        state.eventCursor = end;
        state.time = end;
        state.Sample(end, blend);
        if (to >= length && state.wrapMode != WrapMode.ClampForever)
        {
            state.enabled = false;
        }
    }

    /// <summary>Fires the events passed between two times of one cycle; the way back of a ping-pong passes them in reverse.</summary>
    private void FireCycleEvents(AnimationState state, float from, float to, bool inclusiveStart, SceneObject receiver)
    {
        var length = state.length;
        if (state.wrapMode != WrapMode.PingPong)
        {
            FireEvents(state, from, to, inclusiveStart, receiver);
            return;
        }
        if (from < length)
        {
            FireEvents(state, from, MathF.Min(to, length), inclusiveStart, receiver);
        }
        if (to > length)
        {
            // Going back, clip time c is passed at 2 * length - c: from the top (excluded) down to the lower end.
            var back = MathF.Max(from, length);
            var events = state.clip.EventList;
            for (var i = events.Count - 1; i >= 0; i--)
            {
                var e = events[i];
                if (e.time >= (2f * length) - to && e.time < (2f * length) - back && state.enabled && receiver)
                {
                    Dispatch(e, receiver);
                }
            }
        }
    }

    private void FireEvents(AnimationState state, float from, float to, bool inclusiveStart, SceneObject receiver)
    {
        var events = state.clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var passed = inclusiveStart ? e.time >= from && e.time <= to : e.time > from && e.time <= to;
            if (passed && state.enabled && receiver)
            {
                Dispatch(e, receiver);
            }
        }
    }

    private void Dispatch(AnimationEvent e, SceneObject receiver)
    {
        eventArguments[0] = e.objectReferenceParameter;
        eventArguments[1] = e.stringParameter.Length > 0 ? e.stringParameter : null;
        eventArguments[2] = e.floatParameter;
        eventArguments[3] = e.intParameter;
        eventArguments[4] = e;
        var received = false;
        var components = receiver.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            try
            {
                if (!component.isDestroyed && MessageDispatcher.InvokeWithAny(component, e.functionName, eventArguments))
                {
                    received = true;
                }
            }
            catch (Exception failure)
            {
                // A failing receiver must not stop the other receivers or the animation.
                received = true;
                Log.Exception(failure);
            }
        }
        if (!received)
        {
            Log.Error($"AnimationEvent '{e.functionName}' has no receiver! Are you missing a component?");
        }
    }
}
