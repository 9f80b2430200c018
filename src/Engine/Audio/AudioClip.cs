namespace Tovra.Engine;

/// <summary>
/// Sound data in memory: interleaved float samples of one or two channels at a sample rate. Made from a 16-bit PCM
/// WAV file (<see cref="FromWav"/>, as bundles load them) or from samples (<see cref="Create"/>, then <see cref="SetData"/>).
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, int lengthSamples, int channels, int frequency, float[] data)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        Data = data;
    }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples the mixer reads (under the mixer's lock once the clip can play).</summary>
    internal float[] Data { get; }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported.");
        }
        if (frequency is < 1 or > WavFormat.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be between 1 and " + WavFormat.MaxSampleRate + ".");
        }
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, new float[checked(lengthSamples * channels)]);
    }

    /// <summary>Decodes a 16-bit PCM WAV file; anything else raises an <see cref="InvalidDataException"/> that says why.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name)
    {
        var (channels, frequency, data) = WavFormat.Read(wav);
        return new AudioClip(name ?? "", data.Length / channels, channels, frequency, data);
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/> on; false when they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > Data.Length)
        {
            return false;
        }
        lock (AudioMixer.Gate)
        {
            data.CopyTo(Data, (int)start);
        }
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/> on; false when they do not fit.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start + data.Length > Data.Length)
        {
            return false;
        }
        Array.Copy(Data, (int)start, data, 0, data.Length);
        return true;
    }
}
