using Tovra.Engine;

namespace Tovra.SoundContent;

/// <summary>The runner's sound effects and its music bar, as 16-bit mono WAV files at <see cref="SoundSynth.Rate"/> Hz.</summary>
internal static class RunnerSounds
{
    /// <summary>Where the sounds go inside the package assets (the Runner bundle).</summary>
    public static readonly string Folder = Path.Combine("Runner", "Sounds");

    public static IReadOnlyList<string> Names { get; } = ["coin", "jump", "slide", "strike", "crash", "break", "fever", "click", "music"];

    public static IEnumerable<(string Name, byte[] Wav)> All()
    {
        foreach (var name in Names)
        {
            yield return (name, WavFormat.Write(Make(name).Samples, 1, SoundSynth.Rate));
        }
    }

    private static SoundSynth Make(string name) => name switch
    {
        // Two bright notes, a fourth apart.
        "coin" => new SoundSynth(0.24).Tone(0, 0.08, 988, 988, 0.45f, Wave.Triangle).Tone(0.06, 0.18, 1319, 1319, 0.45f, Wave.Triangle),
        "jump" => new SoundSynth(0.2).Tone(0, 0.2, 330, 880, 0.25f, Wave.Square, 0.01),
        "slide" => new SoundSynth(0.3).Noise(0, 0.3, 0.7f, 0.85, 11, 0.05).Tone(0, 0.3, 240, 110, 0.2f),
        "strike" => new SoundSynth(0.26).Noise(0, 0.12, 0.6f, 0.3, 23).Tone(0, 0.26, 1800, 600, 0.35f),
        "crash" => new SoundSynth(0.6).Noise(0, 0.6, 0.9f, 0.92, 37).Tone(0, 0.5, 160, 45, 0.4f, Wave.Square),
        // A struck guard breaking apart: a sharp crack, then pieces clattering down.
        "break" => new SoundSynth(0.5).Noise(0, 0.08, 0.8f, 0.2, 61).Tone(0, 0.12, 900, 300, 0.3f, Wave.Square)
            .Noise(0.12, 0.06, 0.35f, 0.4, 67).Noise(0.22, 0.05, 0.25f, 0.5, 71).Noise(0.32, 0.05, 0.15f, 0.6, 73),
        "fever" => Fever(),
        "click" => new SoundSynth(0.05).Tone(0, 0.045, 1500, 1200, 0.4f, Wave.Sine, 0.001),
        "music" => Music(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such sound"),
    };

    private static SoundSynth Fever()
    {
        var synth = new SoundSynth(0.62);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start 0.1 s apart and last 0.2 s, so neighbours overlap. The last starts at
            // 0.3 and rings for 0.32, which ends exactly at the buffer's 0.62 s.
            synth.Tone(i * 0.1, i == notes.Length - 1 ? 0.32 : 0.2, notes[i], notes[i], 0.35f, Wave.Triangle);
        }
        return synth.Noise(0.3, 0.32, 0.12f, 0.1, 53, 0.02);
    }

    /// <summary>Two bars at 120 beats a minute; every note ends inside the bar, so the clip loops without a seam.</summary>
    private static SoundSynth Music()
    {
        const double Beat = 0.5;
        var synth = new SoundSynth(8 * Beat);
        double[] bass = [110, 110, 130.81, 130.81, 87.31, 87.31, 98, 98];
        for (var i = 0; i < bass.Length; i++)
        {
            // One note per beat, the last ending at 3.5 + 0.45 = 3.95 s of 4. A longer note would
            // be cut to the buffer, not carried round to its start.
            synth.Tone(i * Beat, 0.45, bass[i], bass[i], 0.3f, Wave.Triangle, 0.01);
        }
        double[] lead = [440, 523.25, 659.25, 523.25, 587.33, 659.25, 783.99, 659.25, 349.23, 440, 523.25, 440, 392, 493.88, 587.33, 493.88];
        for (var i = 0; i < lead.Length; i++)
        {
            // Beat is a double, so the step is a true 0.25 s and the 16 notes fill the same 4 s as
            // the 8 bass notes.
            synth.Tone(i * Beat / 2, 0.2, lead[i], lead[i], 0.08f, Wave.Square, 0.005);
            synth.Noise(i * Beat / 2, 0.03, 0.07f, 0.05, (uint)(101 + i));
        }
        for (var bar = 0; bar < 2; bar++)
        {
            // Low thumps fall on the first and third beat of each bar, at 0, 1, 2 and 3 s. There
            // all four layers meet, and their amplitudes add up to at most 0.3 + 0.08 + 0.07 +
            // 0.45 = 0.9.
            synth.Tone(bar * 4 * Beat, 0.15, 120, 40, 0.45f);
            synth.Tone(((bar * 4) + 2) * Beat, 0.15, 120, 40, 0.45f);
        }
        return synth;
    }
}
