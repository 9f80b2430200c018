/*
 * Covers audio on a machine without a sound device, where stepping the engine has to use up a
 * playing clip, and the checks made while audio settings load. AudioOutput is static, so these
 * tests share the "Engine" collection, whose classes xUnit does not run in parallel.
 */
using Tovra.Desktop.Hosting;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Tests;

[Collection("Engine")]
public sealed class AudioFeedTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_device_the_mixer_is_pulled_in_real_time_so_sounds_end_as_if_heard(bool mute)
    {
        using var engine = TestEngine.Start();
        using var feed = AudioFeed.Start(windowed: false, mute);
        var settings = AudioSettings.Load(Path.Combine(AppContext.BaseDirectory, "config", AudioSettings.FileName));
        Assert.Equal((settings.SampleRate, settings.MasterVolume, mute), (AudioOutput.SampleRate, AudioOutput.MasterVolume, AudioOutput.Muted));
        // SampleRate / 10 mono frames last 0.1 s. The first step reaches 0.05 s, so the source
        // still plays; two more frames reach 0.15 s, past the end.
        var clip = AudioClip.Create("tenth", AudioOutput.SampleRate / 10, 1, AudioOutput.SampleRate);
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.PlayOneShot(clip);

        engine.Step(0.05f);
        Assert.True(source.isPlaying);
        engine.Step(0.05f, frames: 2);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData("{\"masterVolume\": 1.5}", "masterVolume must be between 0 and 1, not 1.5.")]
    [InlineData("{\"sampleRate\": 100}", "sampleRate must be between 8000 and 192000, not 100.")]
    [InlineData("{\"bufferFrames\": 8}", "bufferFrames must be between 64 and 16384, not 8.")]
    [InlineData("{\"volume\": 1}", "is not valid")]
    public void A_wrong_audio_setting_is_refused_naming_it(string json, string expected)
    {
        // GetTempFileName creates the file as well as naming it, so the finally block must delete
        // it even when an assertion fails.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            var error = Assert.Throws<InvalidDataException>(() => AudioSettings.Load(path));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
