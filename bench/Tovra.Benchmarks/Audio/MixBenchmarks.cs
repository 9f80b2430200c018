using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Audio;

/// <summary>
/// One block of the engine's mixer with 32 voices sounding (16 looping sources, half of them mono clips at 22050 Hz that
/// are resampled to the 48 kHz output, half stereo at the output rate, and 16 one-shots over them), against a plain loop
/// that adds the same number of samples from 32 arrays without resampling, volume or clamping. Blocks of 800 frames are
/// what one 60 fps frame pulls; 2048 is the device buffer of config/audio-settings.json.
/// </summary>
[MemoryDiagnoser]
public class MixBenchmarks
{
    private const int Voices = 32;
    private float[] block = [];
    private float[][] plainSources = [];
    private AudioSource[] sources = [];
    private AudioClip shot = null!;
    private int blocks;

    [Params(800, 2048)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        AudioOutput.SampleRate = 48_000;
        block = new float[Frames * AudioOutput.Channels];
        var mono = Tone(AudioClip.Create("mono", 22_050, 1, 22_050));
        var stereo = Tone(AudioClip.Create("stereo", 48_000, 2, 48_000));
        shot = Tone(AudioClip.Create("shot", 48_000 * 60, 1, 44_100));
        sources = new AudioSource[Voices / 2];
        for (var i = 0; i < sources.Length; i++)
        {
            var source = new SceneObject("s" + i).AddComponent<AudioSource>();
            source.clip = i % 2 == 0 ? mono : stereo;
            source.loop = true;
            source.volume = 0.05f;
            source.Play();
            sources[i] = source;
        }
        plainSources = [.. Enumerable.Range(0, Voices).Select(_ => new float[block.Length])];
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    public void PlainCopyLoop()
    {
        var output = block;
        Array.Clear(output);
        foreach (var samples in plainSources)
        {
            for (var i = 0; i < output.Length; i++)
            {
                output[i] += samples[i];
            }
        }
    }

    [Benchmark]
    public void EngineMixer()
    {
        // Every 512 blocks (well inside the one-shot's length) the one-shots start again, so every block mixes 32 voices.
        if (blocks++ % 512 == 0)
        {
            StartOneShots();
        }
        AudioOutput.Mix(block);
    }

    private void StartOneShots()
    {
        foreach (var source in sources)
        {
            source.Stop();
            source.Play();
            source.PlayOneShot(shot, 0.5f);
        }
    }

    private static AudioClip Tone(AudioClip clip)
    {
        var samples = new float[clip.samples * clip.channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }
        clip.SetData(samples, 0);
        return clip;
    }
}
