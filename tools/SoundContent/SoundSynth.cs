namespace Tovra.SoundContent;

/// <summary>
/// A small additive synthesiser over a mono buffer: tones with an exponential pitch sweep and filtered noise, each
/// shaped by a short linear attack and a squared decay that reaches zero at its end (so no sound ends in a click).
/// Noise comes from a seeded xorshift generator: the same call writes the same samples every time.
/// </summary>
internal sealed class SoundSynth(double seconds)
{
    public const int Rate = 22050;

    public float[] Samples { get; } = new float[(int)Math.Round(seconds * Rate)];

    public SoundSynth Tone(double start, double length, double fromHz, double toHz, float amplitude, Wave wave = Wave.Sine, double attack = 0.004)
    {
        var (first, count) = Span(start, length);
        var phase = 0d;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / count;
            var hz = fromHz * Math.Pow(toHz / fromHz, t);
            var value = wave switch
            {
                Wave.Square => phase < 0.5 ? 1d : -1d,
                Wave.Triangle => phase < 0.5 ? (4 * phase) - 1 : 3 - (4 * phase),
                _ => Math.Sin(2 * Math.PI * phase),
            };
            Samples[first + i] += (float)(value * amplitude * Envelope(i, count, attack));
            phase = (phase + (hz / Rate)) % 1d;
        }
        return this;
    }

    /// <summary>Noise through a one-pole low-pass: <paramref name="smoothing"/> 0 is white, near 1 a dull rumble.</summary>
    public SoundSynth Noise(double start, double length, float amplitude, double smoothing, uint seed, double attack = 0.004)
    {
        var (first, count) = Span(start, length);
        var state = seed | 1u;
        var filtered = 0d;
        for (var i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (double)uint.MaxValue * 2) - 1;
            filtered = (filtered * smoothing) + (white * (1 - smoothing));
            Samples[first + i] += (float)(filtered * amplitude * Envelope(i, count, attack));
        }
        return this;
    }

    private (int First, int Count) Span(double start, double length)
    {
        var first = (int)Math.Round(start * Rate);
        var count = Math.Min((int)Math.Round(length * Rate), Samples.Length - first);
        return (first, Math.Max(0, count));
    }

    private static double Envelope(int i, int count, double attack)
    {
        var attackSamples = Math.Max(1, (int)(attack * Rate));
        if (i < attackSamples)
        {
            return (double)i / attackSamples;
        }
        var rest = 1d - ((double)(i - attackSamples) / Math.Max(1, count - attackSamples));
        return rest * rest;
    }
}
