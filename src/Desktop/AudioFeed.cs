using Tovra.Desktop.Hosting;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;

namespace Tovra.Desktop;

/// <summary>
/// Pulls the engine's mixer once per frame, after the scripts' updates: into the sound card where there is one, else
/// (headless, muted, or no device, as under Xvfb) into a scratch block at the real-time rate, so sounds still end
/// when they would have been heard and the game behaves the same either way.
/// </summary>
internal sealed class AudioFeed : IFrameUpdater, IDisposable
{
    /// <summary>The most sound one frame catches up after a stall, in seconds.</summary>
    private const double MaxCatchUp = 0.25;

    private readonly AudioDevice? device;
    private readonly float[] scratch;
    private readonly EngineLoop loop;
    private double owedFrames;

    private AudioFeed(AudioDevice? device, int bufferFrames, EngineLoop loop)
    {
        this.device = device;
        this.loop = loop;
        scratch = device is null ? new float[bufferFrames * AudioOutput.Channels] : [];
    }

    /// <summary>Sets the output from the settings beside the application and starts feeding it with the loop's frames.</summary>
    public static AudioFeed Start(bool windowed, bool mute)
    {
        var settings = new AudioSettings();
        var path = Path.Combine(AppContext.BaseDirectory, "config", AudioSettings.FileName);
        try
        {
            settings = AudioSettings.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning(e is InvalidDataException ? e.Message + " The built-in audio settings are used." : $"The audio settings '{path}' cannot be read ({e.Message}); the built-in ones are used.");
        }
        AudioOutput.SampleRate = settings.SampleRate;
        AudioOutput.MasterVolume = settings.MasterVolume;
        AudioOutput.Muted = mute;
        AudioDevice? device = null;
        if (windowed && !mute)
        {
            device = AudioDevice.Open(settings.SampleRate, settings.BufferFrames, out var problem);
            if (device is null)
            {
                Log.Warning("Tovra===no sound: " + problem + "; the game runs silent");
            }
        }
        var feed = new AudioFeed(device, settings.BufferFrames, EngineLoop.Current);
        feed.loop.AddUpdater(feed);
        return feed;
    }

    public void FrameUpdate()
    {
        if (device is not null)
        {
            device.Feed();
            return;
        }
        owedFrames = Math.Min(owedFrames + (Time.unscaledDeltaTime * AudioOutput.SampleRate), MaxCatchUp * AudioOutput.SampleRate);
        var blockFrames = scratch.Length / AudioOutput.Channels;
        while (owedFrames >= 1)
        {
            var frames = (int)Math.Min(blockFrames, owedFrames);
            AudioOutput.Mix(scratch.AsSpan(0, frames * AudioOutput.Channels));
            owedFrames -= frames;
        }
    }

    public void Dispose()
    {
        loop.RemoveUpdater(this);
        device?.Dispose();
    }
}
