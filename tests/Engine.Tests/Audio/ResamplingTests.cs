namespace Tovra.Engine.Tests.Audio;

/// <summary>
/// The fixed-point resampler against the plain one in double precision: the same sound and the same position,
/// block after block, across clip ends, loops and either channel count.
/// </summary>
[Collection("Engine")]
public class ResamplingTests
{
    [Theory]
    [InlineData(1, 22_050.0 / 48_000.0, true, 0.0)]
    [InlineData(2, 22_050.0 / 48_000.0, true, 10.25)]
    [InlineData(1, 44_100.0 / 48_000.0, false, 0.0)]
    [InlineData(2, 1.5, true, 3.5)]
    [InlineData(1, 3.75, true, 0.0)]
    [InlineData(2, 0.125, false, 90.0)]
    [InlineData(1, 1.0, true, 0.5)]
    public void Fixed_point_resampling_sounds_and_moves_as_double_precision_does(int channels, double step, bool loop, double start)
    {
        using var engine = TestEngine.Start();
        const int Frames = 97;
        var clip = AudioClip.Create("tone", Frames, channels, 22_050);
        var samples = new float[Frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.37f) * 0.8f;
        }
        clip.SetData(samples, 0);
        double fixedPosition = start, doublePosition = start;
        var fast = new float[2 * 64];
        var plain = new float[2 * 64];
        for (var block = 0; block < 12; block++)
        {
            Array.Clear(fast);
            Array.Clear(plain);
            var fastGoesOn = AudioMixer.MixVoice(fast, clip, ref fixedPosition, step, 0.5f, loop);
            var plainGoesOn = AudioMixer.MixVoiceInDouble(plain, clip.Data, Frames, channels == 2, ref doublePosition, step, 0.5f, loop);
            Assert.Equal(plainGoesOn, fastGoesOn);
            for (var i = 0; i < fast.Length; i++)
            {
                Assert.True(MathF.Abs(plain[i] - fast[i]) <= 1e-5f, $"block {block}, sample {i}: {plain[i]} against {fast[i]}");
            }
            Assert.True(System.Math.Abs(doublePosition - fixedPosition) <= 1e-6, $"block {block}: position {doublePosition} against {fixedPosition}");
            if (!plainGoesOn)
            {
                break;
            }
        }
    }
}
