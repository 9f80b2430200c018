namespace Tovra.Engine;

/// <summary>
/// Legacy clip playback by name. Clips added here animate the transforms under this object; events call
/// methods by name on this object's components. With <see cref="playAutomatically"/> the default
/// <see cref="clip"/> starts when the component is first enabled.
/// </summary>
public sealed class Animation : Behaviour, IFrameUpdater
{
    [Serialized]
    private AnimationClip? m_Animation;

    [Serialized]
    private AnimationClip?[] m_Animations = [];

    [Serialized]
    private bool m_PlayAutomatically = true;

    private readonly AnimationPlayback playback = new();
    private bool statesBuilt;
    private bool autoPlayed;

    /// <summary>The default clip.</summary>
    public AnimationClip? clip
    {
        // Turns a reference that the engine's own test counts as false into a real null, so that
        // "is" patterns and "?." work on the result.
        get => m_Animation ? m_Animation : null;
        set => m_Animation = value;
    }

    public bool playAutomatically
    {
        get => m_PlayAutomatically;
        set => m_PlayAutomatically = value;
    }

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public bool isPlaying => playback.AnyPlaying;

    public AnimationState? this[string name]
    {
        get
        {
            BuildStates();
            return playback.Find(name);
        }
    }

    public int GetClipCount()
    {
        BuildStates();
        return playback.States.Count;
    }

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        BuildStates();
        var state = playback.Add(newName, clip, transform);
        // The component's mode only fills in for a clip that has none of its own. It is applied at
        // this moment, so changing wrapMode later leaves existing states as they are.
        if (wrapMode != WrapMode.Default && clip.wrapMode == WrapMode.Default)
        {
            state.wrapMode = wrapMode;
        }
    }

    public void RemoveClip(string clipName)
    {
        // Building first matters: otherwise a serialized clip removed early would come back when
        // the states were built later.
        BuildStates();
        playback.States.RemoveAll(s => s.name == clipName);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip is { } c && Play(c.name);

    /// <summary>Plays the named clip from its start, stopping the others; false when there is no such clip.</summary>
    public bool Play(string animation)
    {
        BuildStates();
        var state = playback.Find(animation);
        if (state is null)
        {
            Log.Warning($"The animation state {animation} could not be played because it couldn't be found!");
            return false;
        }
        playback.Play(state, 0f);
        RefreshFrameUpdates();
        return true;
    }

    /// <summary>
    /// Plays the named clip from its start, stopping the others, and blends the pose from where the bones are now into
    /// the clip's over <paramref name="fadeLength"/> seconds; false when there is no such clip.
    /// </summary>
    public bool CrossFade(string animation, float fadeLength = 0.3f)
    {
        if (!Play(animation))
        {
            return false;
        }
        playback.FadeIn(fadeLength);
        return true;
    }

    public void Stop()
    {
        // Disables the states without touching their times. States not built yet cannot be
        // playing, so there is no need to build them here.
        foreach (var s in playback.States)
        {
            s.enabled = false;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } state)
        {
            state.enabled = false;
        }
    }

    public bool IsPlaying(string name) => this[name] is { enabled: true };

    /// <summary>Finds the animated transforms again, after the hierarchy changed.</summary>
    public void Rebind() => playback.Rebind(transform);

    /// <summary>Applies the playing states at their current times without advancing them.</summary>
    public void Sample()
    {
        foreach (var s in playback.States)
        {
            if (s.enabled)
            {
                // ClipTime turns the state's running time into a time within the clip before the
                // curves are read.
                s.Sample(s.ClipTime(s.time));
            }
        }
    }

    void IFrameUpdater.FrameUpdate()
    {
        if (isActiveAndEnabled)
        {
            // The scene object goes along because clip events call methods on its components.
            playback.Advance(Time.deltaTime, sceneObject);
        }
    }

    /// <summary>Wanted while active and enabled; the first time, it plays its clip when it plays automatically.</summary>
    internal override bool WantsFrameUpdates()
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        if (!autoPlayed)
        {
            autoPlayed = true;
            if (m_PlayAutomatically && clip is not null)
            {
                BuildStates();
                if (playback.Find(clip.name) is { } state)
                {
                    playback.Play(state, 0f);
                }
            }
        }
        return true;
    }

    private void BuildStates()
    {
        if (statesBuilt)
        {
            return;
        }
        // Runs once per component. Entries that are null or test false are skipped.
        statesBuilt = true;
        foreach (var c in m_Animations)
        {
            if (c)
            {
                playback.Add(c!.name, c, transform);
            }
        }
        // The default clip is often in the list as well; it gets a state of its own only if its
        // name is not taken.
        if (clip is { } main && playback.Find(main.name) is null)
        {
            playback.Add(main.name, main, transform);
        }
    }
}
