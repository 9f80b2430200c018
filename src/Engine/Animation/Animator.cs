namespace Tovra.Engine;

/// <summary>
/// Plays one of its clips at a time by name (the first one on enable), looping unless the clip says otherwise.
/// <see cref="Rebind"/> finds the animated transforms again after the hierarchy or the clips changed.
/// </summary>
public sealed class Animator : Behaviour, IFrameUpdater
{
    [Serialized]
    private AnimationClip?[] m_Clips = [];

    private readonly AnimationPlayback playback = new();
    private bool bound;
    private bool started;

    public float speed { get; set; } = 1f;

    public bool applyRootMotion { get; set; }

    public bool isInitialized => bound;

    /// <summary>The clips the animator can play; setting them rebinds.</summary>
    public AnimationClip?[] clips
    {
        get => (AnimationClip?[])m_Clips.Clone();
        set
        {
            m_Clips = value is null ? [] : (AnimationClip?[])value.Clone();
            Rebind();
        }
    }

    /// <summary>The name of the playing clip, or null.</summary>
    public string? currentClipName
    {
        get
        {
            foreach (var s in playback.States)
            {
                if (s.enabled)
                {
                    return s.name;
                }
            }
            return null;
        }
    }

    public void Rebind()
    {
        var playing = currentClipName;
        playback.States.Clear();
        foreach (var clip in m_Clips)
        {
            if (clip)
            {
                var state = playback.Add(clip!.name, clip, transform);
                state.wrapMode = clip.wrapMode == WrapMode.Default ? WrapMode.Loop : clip.wrapMode;
            }
        }
        bound = true;
        if (playing is not null && playback.Find(playing) is { } again)
        {
            playback.Play(again, 0f);
        }
        else if (started && playback.States.Count > 0)
        {
            playback.Play(playback.States[0], 0f);
        }
    }

    /// <summary>Plays the named clip from <paramref name="normalizedTime"/> of its length (from the start when not given).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        EnsureBound();
        var state = playback.Find(stateName);
        if (state is null)
        {
            Log.Warning($"Animator.Play: State could not be found: {stateName}");
            return;
        }
        playback.Play(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.length);
    }

    /// <summary>Advances playback by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        playback.Advance(deltaTime * speed, sceneObject);
    }

    void IFrameUpdater.FrameUpdate()
    {
        if (isActiveAndEnabled)
        {
            Update(Time.deltaTime);
        }
    }

    private void EnsureBound()
    {
        if (!bound)
        {
            Rebind();
        }
    }

    /// <summary>Wanted while active and enabled; the first time, it binds and plays its first state.</summary>
    internal override bool WantsFrameUpdates()
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        if (!started)
        {
            started = true;
            EnsureBound();
            if (currentClipName is null && playback.States.Count > 0)
            {
                playback.Play(playback.States[0], 0f);
            }
        }
        return true;
    }
}
