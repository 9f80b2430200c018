namespace Tovra.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the engine's mixer: one voice that <see cref="Play"/> starts (looping or
/// not), and any number of one-shots on top (<see cref="PlayOneShot"/>), which end on their own. Pausing freezes both;
/// stopping, disabling or deactivating the source ends both, and so does its destruction. Sound runs on the output's
/// clock, not on game time: the time scale does not slow it, <see cref="AudioListener.pause"/> freezes everything.
/// Members may be used from the main thread while the host mixes on another (see the mixer's lock).
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Playback state, read by the mixer under its lock.
    internal AudioClip? clipField;
    internal float volumeField = 1f;
    internal float pitchField = 1f;
    internal bool loopField;
    internal bool muteField;
    internal bool playing;
    internal bool paused;
    internal double position;

    /// <summary>The lowest and highest pitch; a pitch of 2 plays an octave up and twice as fast.</summary>
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the voice.</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            lock (AudioMixer.Gate)
            {
                if (!ReferenceEquals(clipField, value))
                {
                    StopVoice();
                    clipField = value;
                }
            }
        }
    }

    /// <summary>Loudness in [0, 1].</summary>
    public float volume
    {
        get => volumeField;
        set
        {
            lock (AudioMixer.Gate)
            {
                volumeField = AudioMixer.Clamp01(value);
            }
        }
    }

    /// <summary>Playback speed (and with it the pitch), in [<see cref="MinPitch"/>, <see cref="MaxPitch"/>].</summary>
    public float pitch
    {
        get => pitchField;
        set
        {
            lock (AudioMixer.Gate)
            {
                pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            }
        }
    }

    public bool loop
    {
        get => loopField;
        set
        {
            lock (AudioMixer.Gate)
            {
                loopField = value;
            }
        }
    }

    /// <summary>Silences the source while it goes on playing.</summary>
    public bool mute
    {
        get => muteField;
        set
        {
            lock (AudioMixer.Gate)
            {
                muteField = value;
            }
        }
    }

    /// <summary>Plays the clip as soon as the source is enabled on an active object.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True while the voice or a one-shot sounds; false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            lock (AudioMixer.Gate)
            {
                return !paused && (playing || AudioMixer.HasOneShot(this));
            }
        }
    }

    /// <summary>Position of the voice in seconds; setting it seeks (clamped to the clip; no number seeks to the start).</summary>
    public float time
    {
        get
        {
            lock (AudioMixer.Gate)
            {
                return clipField is { } c ? (float)(position / c.frequency) : 0f;
            }
        }
        set
        {
            lock (AudioMixer.Gate)
            {
                // A position that is no number would make every block the mixer sums no number either.
                if (clipField is { } c)
                {
                    position = float.IsNaN(value) ? 0d : Math.Clamp((double)value * c.frequency, 0d, Math.Max(0, c.samples - 1));
                }
            }
        }
    }

    /// <summary>Position of the voice in sample frames.</summary>
    public int timeSamples
    {
        get
        {
            lock (AudioMixer.Gate)
            {
                return (int)position;
            }
        }
        set
        {
            lock (AudioMixer.Gate)
            {
                if (clipField is { } c)
                {
                    position = Math.Clamp(value, 0, Math.Max(0, c.samples - 1));
                }
            }
        }
    }

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (!CanSound("Play"))
        {
            return;
        }
        lock (AudioMixer.Gate)
        {
            if (clipField is null)
            {
                return;
            }
            position = 0d;
            playing = true;
            paused = false;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else sounds, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.isDestroyed || !CanSound("PlayOneShot"))
        {
            return;
        }
        lock (AudioMixer.Gate)
        {
            AudioMixer.StartOneShot(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        }
    }

    /// <summary>Ends the voice and the one-shots; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        lock (AudioMixer.Gate)
        {
            StopVoice();
            AudioMixer.DropOneShots(this);
        }
    }

    /// <summary>Freezes the voice and the one-shots where they are.</summary>
    public void Pause()
    {
        lock (AudioMixer.Gate)
        {
            paused = true;
        }
    }

    public void UnPause()
    {
        lock (AudioMixer.Gate)
        {
            paused = false;
        }
    }

    /// <summary>Ends the voice; the caller holds the mixer's lock.</summary>
    internal void StopVoice()
    {
        playing = false;
        paused = false;
        position = 0d;
    }

    internal override void OnAttached()
    {
        AudioMixer.Add(this);
        PlayIfAwake();
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            PlayIfAwake();
        }
        else
        {
            Stop();
        }
    }

    internal override void OnEnabledChanged()
    {
        if (isActiveAndEnabled)
        {
            PlayIfAwake();
        }
        else
        {
            Stop();
        }
    }

    internal override void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
        var from = (AudioSource)source;
        clip = map(from.clipField) as AudioClip ?? from.clipField;
        volume = from.volumeField;
        pitch = from.pitchField;
        loop = from.loopField;
        mute = from.muteField;
        playOnAwake = from.playOnAwake;
        PlayIfAwake();
    }

    protected override void OnObjectDestroyed() => AudioMixer.Remove(this);

    private void PlayIfAwake()
    {
        if (playOnAwake && isActiveAndEnabled && clipField is not null && !playing)
        {
            Play();
        }
    }

    private bool CanSound(string call)
    {
        if (isActiveAndEnabled)
        {
            return true;
        }
        Log.Warning("AudioSource " + name + ": " + call + " on a disabled or inactive source does nothing");
        return false;
    }
}
