namespace Tovra.Engine.Hosting;

/// <summary>
/// The host's side of the engine's mixer: the output rate, the master volume and mute, and <see cref="Mix"/>, which
/// the host calls to pull the next block of sound for its device (or a test, to check samples exactly). <see cref="Mix"/>
/// may run on an audio thread of its own: it takes the mixer's lock for the length of one block, and scripts changing
/// sources on the main thread take the same lock for a few assignments. It allocates nothing.
/// </summary>
public static class AudioOutput
{
    public const int Channels = 2;

    /// <summary>Output sample frames per second (8000 to 192000); clips of other rates are resampled.</summary>
    public static int SampleRate
    {
        get => AudioMixer.SampleRate;
        set => AudioMixer.SampleRate = value;
    }

    /// <summary>Loudness of the whole output in [0, 1], over the listener's volume.</summary>
    public static float MasterVolume
    {
        get => AudioMixer.MasterVolume;
        set => AudioMixer.MasterVolume = value;
    }

    /// <summary>Silence: sources go on playing (and ending) as if heard.</summary>
    public static bool Muted
    {
        get => AudioMixer.Muted;
        set => AudioMixer.Muted = value;
    }

    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, left, ...) with the next block, clamped to [-1, 1].</summary>
    public static void Mix(Span<float> interleavedStereo) => AudioMixer.Mix(interleavedStereo);
}
