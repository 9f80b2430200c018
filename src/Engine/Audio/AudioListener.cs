namespace Tovra.Engine;

/// <summary>The ears of the scene: a class-wide volume over every source and a pause that freezes all of them.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Loudness of everything in [0, 1].</summary>
    public static float volume
    {
        get => AudioMixer.ListenerVolume;
        set => AudioMixer.ListenerVolume = value;
    }

    /// <summary>Freezes every source and one-shot where it is, until it is set false again.</summary>
    public static bool pause
    {
        get => AudioMixer.ListenerPaused;
        set => AudioMixer.ListenerPaused = value;
    }
}
