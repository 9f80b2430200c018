using Raylib_cs;
using Tovra.Engine.Hosting;

namespace Tovra.Render;

/// <summary>
/// The sound card, fed from the engine's mixer through one Raylib audio stream of float stereo. The stream keeps two
/// buffers of <c>bufferFrames</c> each; <see cref="Feed"/> refills whichever the device has played, so it is called
/// once per frame from the thread that opened the device (the mixer itself may be pulled from any thread).
/// </summary>
public sealed unsafe class AudioDevice : IDisposable
{
    private readonly AudioStream stream;
    private readonly float[] block;
    private readonly int frames;
    private bool open = true;

    private AudioDevice(AudioStream stream, int bufferFrames)
    {
        this.stream = stream;
        frames = bufferFrames;
        block = new float[bufferFrames * AudioOutput.Channels];
    }

    /// <summary>Opens the default output at <paramref name="sampleRate"/>; null with the reason when there is none (no sound card, as under Xvfb).</summary>
    public static AudioDevice? Open(int sampleRate, int bufferFrames, out string? problem)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bufferFrames, 64);
        if (MissingOutput() is { } missing)
        {
            problem = missing;
            return null;
        }
        // Raylib's own lines about a missing device would say the same as ours, several times over.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "no audio output device could be opened";
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, AudioOutput.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                problem = $"the audio device refused a float stereo stream at {sampleRate} Hz";
                return null;
            }
            AudioOutput.SampleRate = sampleRate;
            var device = new AudioDevice(stream, bufferFrames);
            device.Feed();
            Raylib.PlayAudioStream(stream);
            problem = null;
            return device;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>
    /// Why there can be no output, when that is plain beforehand: on Linux without a sound server and without a playback
    /// device (a container, Xvfb on a server), where the sound library would only print pages of errors and give up.
    /// </summary>
    private static string? MissingOutput()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return null;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return null;
        }
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any())
            {
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return "there is no sound card and no sound server";
    }

    /// <summary>Mixes into every buffer the device has finished playing; allocates nothing.</summary>
    public void Feed()
    {
        for (var i = 0; open && i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioOutput.Mix(block);
            fixed (float* data = block)
            {
                Raylib.UpdateAudioStream(stream, data, frames);
            }
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
