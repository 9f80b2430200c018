/*
 * Checks the sound mixer sample by sample, without an audio device. Start runs a test engine and
 * sets the output rate, Source and Clip build what is to be heard, and Mix pulls the next block of
 * interleaved stereo frames from AudioOutput. Playback moves on only as frames are mixed, so the
 * order and size of the Mix calls decide what each block holds. Sample rate, volumes and mute are
 * static state, which is why the class belongs to the "Engine" collection, whose tests do not run
 * in parallel with each other.
 */
using Tovra.Engine.Hosting;
using Tovra.Testing;

namespace Tovra.Engine.Tests.Audio;

[Collection("Engine")]
public class AudioMixerTests
{
    /// <summary>
    /// Clips made by the mono helper have this rate as well, so at pitch 1 one clip frame gives one
    /// output frame and no resampling changes the expected values.
    /// </summary>
    private const int Rate = 8000;

    [Fact]
    public void One_source_plays_its_clip_to_the_end_and_stops()
    {
        using var engine = Start();
        var source = Source(Clip(0.5f, -0.25f, 0.125f));
        source.Play();

        // A mono sample goes to both channels, so each value appears twice. The samples are binary
        // fractions, which lets these tests compare floats exactly.
        Assert.Equal([0.5f, 0.5f, -0.25f, -0.25f], Mix(2));
        Assert.Equal(2f / Rate, source.time);
        Assert.True(source.isPlaying);
        // Only one frame is left: the rest of the block is silence, the source stops and its time
        // goes back to 0.
        Assert.Equal([0.125f, 0.125f, 0f, 0f], Mix(2));
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Sources_are_summed_and_the_sum_clamped()
    {
        using var engine = Start();
        Source(Clip(0.25f, 0.75f, -0.75f)).Play();
        Source(Clip(0.5f, 0.75f, -0.75f)).Play();

        // The second and third frames add up to 1.5 and -1.5, which are cut to 1 and -1.
        Assert.Equal([0.75f, 0.75f, 1f, 1f, -1f, -1f], Mix(3));
    }

    [Fact]
    public void A_looping_clip_wraps_across_blocks()
    {
        using var engine = Start();
        var source = Source(Clip(0.125f, 0.25f, 0.5f));
        source.loop = true;
        source.Play();

        Assert.Equal([0.125f, 0.125f, 0.25f, 0.25f], Mix(2));
        // The first block stopped before the clip's third frame, so this one gives frames 3, 1, 2,
        // 3, 1: the position carries over between blocks and wraps inside one.
        Assert.Equal([0.5f, 0.5f, 0.125f, 0.125f, 0.25f, 0.25f, 0.5f, 0.5f, 0.125f, 0.125f], Mix(5));
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// NaN and negative infinity land on the first frame, positive infinity on the last, and 1 /
    /// Rate on the second.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.125f)]
    [InlineData(float.NegativeInfinity, 0.125f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    [InlineData(1f / Rate, 0.25f)]
    public void A_seek_lands_on_a_frame_of_the_clip_whatever_the_time_given(float seconds, float first)
    {
        using var engine = Start();
        var source = Source(Clip(0.125f, 0.25f, 0.5f));
        source.loop = true;
        source.Play();

        source.time = seconds;

        Assert.Equal([first, first], Mix(1));
        Assert.InRange(source.time, 0f, 3f / Rate);
    }

    [Fact]
    public void One_shots_sound_over_the_voice_and_end_on_their_own()
    {
        using var engine = Start();
        var music = Clip(0.125f, 0.125f, 0.125f, 0.125f);
        var coin = Clip(0.5f, 0.5f);
        var source = Source(music);
        source.loop = true;
        source.Play();
        source.PlayOneShot(coin, 0.5f);
        // The coin at half volume gives 0.25 over the music's 0.125.
        Assert.Equal([0.375f, 0.375f], Mix(1));
        source.PlayOneShot(coin);
        // The first coin has one frame left, so the blocks add up to 0.25 + 0.5 + 0.125 = 0.875,
        // then 0.5 + 0.125 = 0.625, then the music alone.
        Assert.Equal([0.875f, 0.875f, 0.625f, 0.625f, 0.125f, 0.125f], Mix(3));

        source.Stop();
        var effects = Source(null);
        effects.PlayOneShot(coin);
        // A source without a clip of its own counts as playing while one of its one-shots sounds.
        Assert.True(effects.isPlaying);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f], Mix(3));
        Assert.False(effects.isPlaying);
    }

    [Fact]
    public void A_one_shot_over_a_full_pool_replaces_the_oldest_sounding()
    {
        using var engine = Start();
        // A second of sound, and nothing is mixed in this test, so no one-shot can end by itself.
        // Only Stop or being replaced silences one.
        var clip = Clip(Enumerable.Repeat(0.001f, Rate).ToArray());
        // Twelve sources more than the pool holds: one for the freed place and eleven that each
        // push out another. With one shot per source, isPlaying tells whether that shot survived.
        var sources = Enumerable.Range(0, AudioMixer.MaxOneShots + 12).Select(_ => Source(null)).ToList();
        for (var i = 0; i < AudioMixer.MaxOneShots; i++)
        {
            sources[i].PlayOneShot(clip);
        }
        // One shot ends early and a new one takes its place: that one is now the newest in the pool.
        sources[10].Stop();
        var newest = sources[AudioMixer.MaxOneShots];
        newest.PlayOneShot(clip);

        // Eleven more, each over a full pool: the eleven started first give way, in the order they were started.
        for (var i = 1; i <= 11; i++)
        {
            sources[AudioMixer.MaxOneShots + i].PlayOneShot(clip);
        }

        Assert.True(newest.isPlaying);
        // Sources 0 to 9 and 11 are the eleven oldest, since 10 had already been stopped.
        // Replacing by place in the pool instead of by age could have removed the newest one.
        Assert.All(sources.Take(10).Append(sources[11]), source => Assert.False(source.isPlaying));
        Assert.All(sources.Skip(12), source => Assert.True(source.isPlaying));
    }

    [Fact]
    public void Source_listener_and_master_volumes_multiply_and_mute_keeps_time()
    {
        using var engine = Start();
        var source = Source(Clip(1f, 1f, 1f, 1f, 1f));
        source.Play();
        source.volume = 0.5f;
        AudioListener.volume = 0.5f;
        AudioOutput.MasterVolume = 0.5f;
        // Three factors of 0.5 on a sample of 1 give 0.125.
        Assert.Equal([0.125f, 0.125f], Mix(1));

        source.mute = true;
        Assert.Equal([0f, 0f], Mix(1));
        source.mute = false;
        AudioOutput.Muted = true;
        Assert.Equal([0f, 0f], Mix(1));
        // One audible and two muted blocks of one frame each: both kinds of mute silence the
        // output but let the position advance.
        Assert.Equal(3, source.timeSamples);
        Assert.True(source.isPlaying);

        // A volume above 1 is clamped to 1.
        source.volume = 7f;
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void Pause_freezes_the_voice_and_its_one_shots_until_unpaused()
    {
        using var engine = Start();
        var source = Source(Clip(0.125f, 0.25f, 0.5f));
        source.Play();
        source.PlayOneShot(Clip(0.25f, 0.25f));
        Assert.Equal([0.375f, 0.375f], Mix(1));

        source.Pause();
        Assert.False(source.isPlaying);
        // If the voice or the one-shot moved on during these two frames, the next block could not
        // be 0.25 + 0.25 = 0.5.
        Assert.Equal([0f, 0f, 0f, 0f], Mix(2));
        source.UnPause();
        Assert.Equal([0.5f, 0.5f], Mix(1));

        AudioListener.pause = true;
        Assert.Equal([0f, 0f], Mix(1));
        // Pausing the listener silences everything but leaves the source's own state alone, unlike
        // source.Pause.
        Assert.True(source.isPlaying);
        AudioListener.pause = false;
        Assert.Equal([0.5f, 0.5f, 0f, 0f], Mix(2));
    }

    [Fact]
    public void Destroyed_disabled_and_inactive_sources_are_silent()
    {
        using var engine = Start();
        var clip = Clip(0.5f, 0.5f, 0.5f, 0.5f);
        var destroyed = Source(clip);
        destroyed.loop = true;
        destroyed.Play();
        destroyed.PlayOneShot(clip);
        EngineObject.Destroy(destroyed.sceneObject);
        // Destroy is given a step to take effect before the mix; DestroyImmediate below is checked
        // without one.
        engine.Step();
        Assert.Equal([0f, 0f], Mix(1));

        var disabled = Source(clip);
        disabled.Play();
        disabled.enabled = false;
        var inactive = Source(clip);
        inactive.Play();
        inactive.sceneObject.SetActive(false);
        // This second Play, on an object that is now inactive, is the call that must log the
        // message checked below.
        inactive.Play();
        Assert.Equal([0f, 0f], Mix(1));
        Assert.True(engine.LogSink.Contains("Play on a disabled or inactive source does nothing"));

        var destroyedClip = Clip(0.5f, 0.5f);
        var source = Source(destroyedClip);
        source.Play();
        EngineObject.DestroyImmediate(destroyedClip);
        Assert.Equal([0f, 0f], Mix(1));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        using var engine = Start();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        // The clip has to be set before the object becomes active, because no code here calls
        // Play.
        source.clip = Clip(0.25f);
        Assert.False(source.isPlaying);
        holder.SetActive(true);
        Assert.Equal([0.25f, 0.25f], Mix(1));
    }

    [Fact]
    public void Clips_of_other_rates_and_pitches_are_resampled_linearly()
    {
        using var engine = Start();
        // At half the output rate each output frame advances half a clip frame, so every second
        // value is an average of two neighbours.
        var slow = Source(Clip(Rate / 2, 1, 0f, 0.5f, 1f));
        slow.Play();
        // Halfway between frames; after the last one it fades to silence.
        Assert.Equal([0f, 0f, 0.25f, 0.25f, 0.5f, 0.5f, 0.75f, 0.75f, 1f, 1f, 0.5f, 0.5f, 0f, 0f], Mix(7));

        var stereo = Source(Clip(Rate, 2, 0f, 1f, 0.25f, 0.75f, 0.5f, 0.5f, 0.75f, 0.25f));
        stereo.pitch = 2f;
        stereo.Play();
        // Pitch 2 skips every other frame, leaving the first and third of four, with left and
        // right kept apart. The third output frame is past the end.
        Assert.Equal([0f, 1f, 0.5f, 0.5f, 0f, 0f], Mix(3));
        Assert.False(stereo.isPlaying);

        // Doubling the output rate makes a clip at Rate advance by half a frame again.
        AudioOutput.SampleRate = 16000;
        var looped = Source(Clip(Rate, 1, 0f, 1f));
        looped.loop = true;
        looped.Play();
        // Across the loop seam it interpolates towards the first frame again.
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 1f, 1f, 0.5f, 0.5f, 0f, 0f], Mix(5));
    }

    /// <summary>
    /// Passes if neither thread throws and the mixer finishes: awaiting the task rethrows an
    /// exception from it, and the time limit turns a deadlock into a failure.
    /// </summary>
    [Fact]
    public async Task A_mix_on_another_thread_meets_scripts_changing_sources_safely()
    {
        using var engine = Start();
        var clips = new[] { Clip(0.25f, 0.25f, 0.25f), Clip(Rate * 2, 2, 0.5f, 0.5f) };
        var sources = Enumerable.Range(0, 8).Select(_ => Source(clips[0])).ToList();
        using var stop = new CancellationTokenSource();
        var mixer = Task.Run(() =>
        {
            var block = new float[512];
            var blocks = 0;
            // Runs until the script loop is done, and for at least 100 blocks even if that loop
            // ends first.
            while (!stop.IsCancellationRequested || blocks < 100)
            {
                AudioOutput.Mix(block);
                blocks++;
            }
            return blocks;
        });
        // The different remainders vary the combinations of loop, seek and Stop. The two clips
        // differ in rate and channel count, and each one-shot uses the clip that its source's
        // voice does not.
        for (var i = 0; i < 20_000; i++)
        {
            var source = sources[i % sources.Count];
            source.clip = clips[i % 2];
            source.loop = i % 3 == 0;
            source.Play();
            source.PlayOneShot(clips[(i + 1) % 2]);
            source.time = 0.0001f * (i % 7);
            if (i % 5 == 0)
            {
                source.Stop();
            }
        }
        stop.Cancel();
        Assert.True(await mixer.WaitAsync(TimeSpan.FromSeconds(30)) >= 100);
    }

    private static TestEngine Start()
    {
        var engine = TestEngine.Start();
        // Set after the engine has started and before a test mixes, because the expected values
        // depend on this rate.
        AudioOutput.SampleRate = Rate;
        return engine;
    }

    private static AudioSource Source(AudioClip? clip)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    private static AudioClip Clip(params float[] mono) => Clip(Rate, 1, mono);

    /// <summary>
    /// Samples are interleaved by channel, so their number should be a multiple of channels. Write
    /// mono samples as floats: two leading int literals would select this overload and be taken as
    /// frequency and channels.
    /// </summary>
    private static AudioClip Clip(int frequency, int channels, params float[] samples)
    {
        var clip = AudioClip.Create("clip", samples.Length / channels, channels, frequency);
        Assert.True(clip.SetData(samples, 0));
        return clip;
    }

    private static float[] Mix(int frames)
    {
        // Two floats per frame, left then right.
        var block = new float[frames * 2];
        AudioOutput.Mix(block);
        return block;
    }
}
