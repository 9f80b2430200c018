using System.Numerics;
using System.Runtime.InteropServices;

namespace Tovra.Engine;

/// <summary>
/// The engine's software mixer: every playing source and one-shot summed into interleaved float stereo at the output
/// rate, with linear interpolation for clips of another rate or pitch, then clamped to [-1, 1].
/// <para>
/// Threads: the host may pull blocks on an audio thread while scripts change sources on the main thread. Every piece of
/// playback state (the source list, the one-shot pool, each source's clip, position and flags, the listener and output
/// settings) is read and written only under <see cref="Gate"/>. A pull holds it for one block (microseconds for a few
/// thousand frames); a script call holds it for a few assignments. Nothing is allocated under the lock while mixing.
/// </para>
/// </summary>
internal static class AudioMixer
{
    public const int DefaultSampleRate = 48_000;
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    /// <summary>One-shots that can sound at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 64;

    internal static readonly Lock Gate = new();

    private static readonly OneShot[] OneShots = new OneShot[MaxOneShots];
    private static AudioSource[] sources = new AudioSource[16];
    private static int sourceCount;
    // Counts the one-shots started, so that a full pool knows which of its shots is the oldest.
    private static long shotsStarted;
    private static int sampleRate = DefaultSampleRate;
    private static float masterVolume = 1f;
    private static bool muted;
    private static float listenerVolume = 1f;
    private static bool listenerPaused;

    public static int SampleRate
    {
        get
        {
            lock (Gate)
            {
                return sampleRate;
            }
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, MinSampleRate);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxSampleRate);
            lock (Gate)
            {
                sampleRate = value;
            }
        }
    }

    public static float MasterVolume
    {
        get
        {
            lock (Gate)
            {
                return masterVolume;
            }
        }
        set
        {
            lock (Gate)
            {
                masterVolume = Clamp01(value);
            }
        }
    }

    public static bool Muted
    {
        get
        {
            lock (Gate)
            {
                return muted;
            }
        }
        set
        {
            lock (Gate)
            {
                muted = value;
            }
        }
    }

    public static float ListenerVolume
    {
        get
        {
            lock (Gate)
            {
                return listenerVolume;
            }
        }
        set
        {
            lock (Gate)
            {
                listenerVolume = Clamp01(value);
            }
        }
    }

    public static bool ListenerPaused
    {
        get
        {
            lock (Gate)
            {
                return listenerPaused;
            }
        }
        set
        {
            lock (Gate)
            {
                listenerPaused = value;
            }
        }
    }

    internal static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next block of sound.</summary>
    public static void Mix(Span<float> output)
    {
        if (output.Length % 2 != 0)
        {
            throw new ArgumentException("The output holds interleaved stereo: its length must be even.", nameof(output));
        }
        output.Clear();
        lock (Gate)
        {
            if (listenerPaused)
            {
                return;
            }
            // Muted output still advances every voice, so what plays does not depend on whether anyone listens.
            var gain = muted ? 0f : masterVolume * listenerVolume;
            for (var i = 0; i < sourceCount; i++)
            {
                var source = sources[i];
                if (!source.playing || source.paused)
                {
                    continue;
                }
                var clip = source.clipField;
                if (clip is null || clip.isDestroyed)
                {
                    source.StopVoice();
                    continue;
                }
                var voiceGain = source.muteField ? 0f : gain * source.volumeField;
                if (!MixVoice(output, clip, ref source.position, Step(clip, source.pitchField), voiceGain, source.loopField))
                {
                    source.StopVoice();
                }
            }
            for (var i = 0; i < OneShots.Length; i++)
            {
                ref var shot = ref OneShots[i];
                if (shot.Owner is not { } owner || owner.paused)
                {
                    continue;
                }
                if (shot.Clip is not { isDestroyed: false } clip)
                {
                    shot = default;
                    continue;
                }
                var voiceGain = owner.muteField ? 0f : gain * owner.volumeField * shot.VolumeScale;
                if (!MixVoice(output, clip, ref shot.Position, Step(clip, owner.pitchField), voiceGain, loop: false))
                {
                    shot = default;
                }
            }
        }
        ClampToFullScale(output);
    }

    private static void ClampToFullScale(Span<float> output)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && output.Length >= Vector<float>.Count)
        {
            var low = new Vector<float>(-1f);
            var high = new Vector<float>(1f);
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(output);
            for (var v = 0; v < vectors.Length; v++)
            {
                vectors[v] = Vector.Min(Vector.Max(vectors[v], low), high);
            }
            i = vectors.Length * Vector<float>.Count;
        }
        for (; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    internal static void Add(AudioSource source)
    {
        lock (Gate)
        {
            if (sourceCount == sources.Length)
            {
                Array.Resize(ref sources, sources.Length * 2);
            }
            sources[sourceCount++] = source;
        }
    }

    internal static void Remove(AudioSource source)
    {
        lock (Gate)
        {
            source.StopVoice();
            DropOneShots(source);
            var index = Array.IndexOf(sources, source, 0, sourceCount);
            if (index >= 0)
            {
                sources[index] = sources[--sourceCount];
                sources[sourceCount] = null!;
            }
        }
    }

    /// <summary>Starts a one-shot of <paramref name="source"/>; the caller holds <see cref="Gate"/>.</summary>
    internal static void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var slot = -1;
        for (var i = 0; i < OneShots.Length; i++)
        {
            if (OneShots[i].Owner is null)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < OneShots.Length; i++)
            {
                if (OneShots[i].Started < OneShots[slot].Started)
                {
                    slot = i;
                }
            }
        }
        OneShots[slot] = new OneShot { Owner = source, Clip = clip, VolumeScale = volumeScale, Started = ++shotsStarted };
    }

    /// <summary>Ends the one-shots of <paramref name="source"/>; the caller holds <see cref="Gate"/>.</summary>
    internal static void DropOneShots(AudioSource source)
    {
        for (var i = 0; i < OneShots.Length; i++)
        {
            if (ReferenceEquals(OneShots[i].Owner, source))
            {
                OneShots[i] = default;
            }
        }
    }

    /// <summary>Whether <paramref name="source"/> has a one-shot sounding; the caller holds <see cref="Gate"/>.</summary>
    internal static bool HasOneShot(AudioSource source)
    {
        for (var i = 0; i < OneShots.Length; i++)
        {
            if (ReferenceEquals(OneShots[i].Owner, source))
            {
                return true;
            }
        }
        return false;
    }

    internal static void ResetState()
    {
        lock (Gate)
        {
            Array.Clear(sources);
            sourceCount = 0;
            Array.Clear(OneShots);
            shotsStarted = 0;
            sampleRate = DefaultSampleRate;
            masterVolume = 1f;
            muted = false;
            listenerVolume = 1f;
            listenerPaused = false;
        }
    }

    // 2^32: the fixed-point position's one frame, and what turns its lower half into a fraction.
    private const double FixedOne = 4294967296d;
    private const float FractionScale = 1f / 4294967296f;

    // Clips of this many frames (over 12 hours at 48 kHz) are resampled in double, so positions fit in fixed point.
    private const int MaxFixedFrames = 1 << 30;

    private static double Step(AudioClip clip, float pitch) => (double)clip.frequency * pitch / sampleRate;

    /// <summary>Adds one voice to the block; false once a voice that does not loop has played to its end.</summary>
    internal static bool MixVoice(Span<float> output, AudioClip clip, ref double position, double step, float gain, bool loop)
    {
        var frames = clip.samples;
        if (frames == 0)
        {
            return false;
        }
        var data = clip.Data;
        var stereo = clip.channels == 2;
        if (step == 1d && position == Math.Floor(position))
        {
            return MixAligned(output, data, frames, stereo, ref position, gain, loop);
        }
        var delta = (long)(step * FixedOne);
        if (delta <= 0 || frames >= MaxFixedFrames)
        {
            return MixVoiceInDouble(output, data, frames, stereo, ref position, step, gain, loop);
        }
        // The position in 32.32 fixed point: whole frames above, the fraction below. Runs of frames whose next sample
        // is inside the clip go through a loop without a branch; only the clip's last frame takes the careful way.
        var end = (long)frames << 32;
        var lastFrame = (long)(frames - 1) << 32;
        var at = (long)(position * FixedOne);
        var outputFrames = output.Length / 2;
        var written = 0;
        while (written < outputFrames)
        {
            if (at >= end)
            {
                if (!loop)
                {
                    position = at / FixedOne;
                    return false;
                }
                at %= end;
            }
            if (at < lastFrame)
            {
                var run = (int)Math.Min((lastFrame - at + delta - 1) / delta, outputFrames - written);
                var target = output.Slice(written * 2, run * 2);
                at = stereo ? ResampleStereo(target, data, at, delta, gain) : ResampleMono(target, data, at, delta, gain);
                written += run;
                continue;
            }
            // The clip's last frame leads to its first when it loops, else to silence.
            var fraction = (uint)at * FractionScale;
            var next = loop ? 0 : -1;
            if (stereo)
            {
                var left = data[2 * (frames - 1)];
                var right = data[(2 * (frames - 1)) + 1];
                var nextLeft = next < 0 ? 0f : data[0];
                var nextRight = next < 0 ? 0f : data[1];
                output[written * 2] += (left + ((nextLeft - left) * fraction)) * gain;
                output[(written * 2) + 1] += (right + ((nextRight - right) * fraction)) * gain;
            }
            else
            {
                var sample = data[frames - 1];
                var nextSample = next < 0 ? 0f : data[0];
                var value = (sample + ((nextSample - sample) * fraction)) * gain;
                output[written * 2] += value;
                output[(written * 2) + 1] += value;
            }
            at += delta;
            written++;
        }
        position = at / FixedOne;
        return loop || at < end;
    }

    /// <summary>Adds a run of a mono clip, each frame between two samples of the clip; the position after it.</summary>
    private static long ResampleMono(Span<float> target, float[] data, long at, long delta, float gain)
    {
        for (var i = 0; i < target.Length; i += 2)
        {
            var index = (int)(at >> 32);
            var fraction = (uint)at * FractionScale;
            var sample = data[index];
            var value = (sample + ((data[index + 1] - sample) * fraction)) * gain;
            target[i] += value;
            target[i + 1] += value;
            at += delta;
        }
        return at;
    }

    private static long ResampleStereo(Span<float> target, float[] data, long at, long delta, float gain)
    {
        for (var i = 0; i < target.Length; i += 2)
        {
            var index = 2 * (int)(at >> 32);
            var fraction = (uint)at * FractionScale;
            var left = data[index];
            var right = data[index + 1];
            target[i] += (left + ((data[index + 2] - left) * fraction)) * gain;
            target[i + 1] += (right + ((data[index + 3] - right) * fraction)) * gain;
            at += delta;
        }
        return at;
    }

    /// <summary>The plain resampler in double precision, for a voice that stands still or a clip too long for fixed point.</summary>
    internal static bool MixVoiceInDouble(Span<float> output, float[] data, int frames, bool stereo, ref double position, double step, float gain, bool loop)
    {
        for (var i = 0; i < output.Length; i += 2)
        {
            if (position >= frames)
            {
                if (!loop)
                {
                    return false;
                }
                position %= frames;
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index + 1;
            var hasNext = next < frames || loop;
            if (next >= frames)
            {
                next = 0;
            }
            if (stereo)
            {
                var left = data[2 * index];
                var right = data[(2 * index) + 1];
                var nextLeft = hasNext ? data[2 * next] : 0f;
                var nextRight = hasNext ? data[(2 * next) + 1] : 0f;
                output[i] += (left + ((nextLeft - left) * fraction)) * gain;
                output[i + 1] += (right + ((nextRight - right) * fraction)) * gain;
            }
            else
            {
                var sample = data[index];
                var nextSample = hasNext ? data[next] : 0f;
                var value = (sample + ((nextSample - sample) * fraction)) * gain;
                output[i] += value;
                output[i + 1] += value;
            }
            position += step;
        }
        return loop || position < frames;
    }

    /// <summary>The voice at the output rate on a whole frame: samples are added as they are, in runs up to the clip's end.</summary>
    private static bool MixAligned(Span<float> output, float[] data, int frames, bool stereo, ref double position, float gain, bool loop)
    {
        var at = (int)position;
        var outputFrames = output.Length / 2;
        var written = 0;
        while (written < outputFrames)
        {
            if (at >= frames)
            {
                if (!loop)
                {
                    position = at;
                    return false;
                }
                at = 0;
            }
            var run = Math.Min(outputFrames - written, frames - at);
            var target = output.Slice(written * 2, run * 2);
            if (stereo)
            {
                AddScaled(target, data.AsSpan(at * 2, run * 2), gain);
            }
            else
            {
                var source = data.AsSpan(at, run);
                for (var i = 0; i < source.Length; i++)
                {
                    var value = source[i] * gain;
                    target[2 * i] += value;
                    target[(2 * i) + 1] += value;
                }
            }
            written += run;
            at += run;
        }
        position = at;
        return loop || at < frames;
    }

    private static void AddScaled(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var scale = new Vector<float>(gain);
            var into = MemoryMarshal.Cast<float, Vector<float>>(target);
            var from = MemoryMarshal.Cast<float, Vector<float>>(source);
            for (var v = 0; v < from.Length; v++)
            {
                into[v] += from[v] * scale;
            }
            i = from.Length * Vector<float>.Count;
        }
        for (; i < source.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    private struct OneShot
    {
        public AudioSource? Owner;
        public AudioClip? Clip;
        public double Position;
        public float VolumeScale;
        public long Started;
    }
}
