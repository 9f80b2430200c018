/*
 * Converts between WAV bytes and interleaved float samples. Read walks the chunks that follow the
 * 12-byte header, lets ReadFormat validate the format chunk, and returns as soon as ReadSamples
 * has decoded the first data chunk, so later chunks are not looked at. Write goes the other way
 * and puts a fixed 44-byte header in front of the samples. No state is kept between calls. Refused
 * input surfaces as an InvalidDataException, which AssetBundle.LoadAsset catches and logs when it
 * decodes a clip.
 */
using System.Buffers.Binary;

namespace Tovra.Engine;

/// <summary>
/// Reads and writes RIFF/WAVE files of 16-bit PCM, mono or stereo. A file of any other kind is refused with an
/// <see cref="InvalidDataException"/> whose message says what the file is and what is supported.
/// </summary>
internal static class WavFormat
{
    /// <summary>The highest sample rate accepted.</summary>
    public const int MaxSampleRate = 384_000;

    private const ushort PcmFormat = 1;
    private const ushort ExtensibleFormat = 0xFFFE;

    /// <summary>Decodes <paramref name="wav"/> into interleaved samples in [-1, 1).</summary>
    public static (int Channels, int Frequency, float[] Samples) Read(ReadOnlySpan<byte> wav)
    {
        // The length test comes first because the slices after it need 12 bytes. The size field in
        // bytes 4 to 7 is not consulted; chunk bounds are checked against the span's real length
        // instead.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }
        var at = 12;
        int channels = 0, frequency = 0;
        var haveFormat = false;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk. Odd sizes skip one pad
        // byte: a 5-byte chunk at 12 has its body at 20 and its successor at 26.
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            var body = at + 8;
            // Compared unsigned, before any cast: a size above int.MaxValue is refused here, so
            // the casts to int below lose nothing.
            if (size > (uint)(wav.Length - body))
            {
                throw new InvalidDataException($"the WAV file is truncated: its '{ChunkName(id)}' chunk claims {size} bytes, {wav.Length - body} are there");
            }
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, frequency) = ReadFormat(chunk);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Until a format chunk is read, channels is 0, and ReadSamples would take a
                // remainder by zero.
                if (!haveFormat)
                {
                    throw new InvalidDataException("the WAV file has no 'fmt ' chunk before its data");
                }
                return (channels, frequency, ReadSamples(chunk, channels));
            }
            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "the WAV file has no 'data' chunk (truncated?)" : "the WAV file has no 'fmt ' chunk (truncated?)");
    }

    /// <summary>Encodes interleaved samples as a 16-bit PCM WAV file; samples are clamped to [-1, 1] and rounded.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo are supported.");
        }
        if (frequency is < 1 or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be between 1 and " + MaxSampleRate + ".");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }
        // Two bytes per sample; more than 1,073,741,823 samples raise an OverflowException instead
        // of wrapping. The result is even, so the data chunk needs no pad byte.
        var dataBytes = checked(samples.Length * 2);
        var output = new byte[44 + dataBytes];
        var span = output.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts everything after this field, thus the file length minus 8: 100 stereo frames give
        // 400 data bytes, a 444-byte file and 436 here.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], PcmFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        // Bytes per second, 192,000 for 48,000 Hz stereo; the next field is bytes per frame, 4 for
        // stereo.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var value = Math.Clamp(samples[i], -1f, 1f);
            // Scales by 32767 so that 1 still fits a short, while ReadSamples divides by 32768: 1
            // is stored as 32767 and reads back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], (short)MathF.Round(value * short.MaxValue));
        }
        return output;
    }

    /// <summary>
    /// On return channels is 1 or 2 and frequency at least 1, which AudioClip relies on when it
    /// divides by them.
    /// </summary>
    private static (int Channels, int Frequency) ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw new InvalidDataException("the WAV file's 'fmt ' chunk is too short");
        }
        var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // The extensible header carries the real format in the first two bytes of its sub-format GUID.
        if (format == ExtensibleFormat && chunk.Length >= 26)
        {
            format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        // An extensible chunk too short to hold its sub-format keeps its own tag and is refused
        // here as format 65534.
        if (format != PcmFormat)
        {
            throw new InvalidDataException($"the WAV file is not PCM (format {format}); only 16-bit PCM is supported");
        }
        if (bits != 16)
        {
            throw new InvalidDataException($"the WAV file has {bits}-bit samples; only 16-bit PCM is supported");
        }
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"the WAV file has {channels} channels; only mono and stereo are supported");
        }
        if (frequency is < 1 or > MaxSampleRate)
        {
            throw new InvalidDataException($"the WAV file's sample rate {frequency} Hz is out of range (1 to {MaxSampleRate})");
        }
        return (channels, (int)frequency);
    }

    private static float[] ReadSamples(ReadOnlySpan<byte> data, int channels)
    {
        var frameBytes = 2 * channels;
        // A stereo frame is 4 bytes, so 10 bytes are refused. Empty data passes and yields an
        // empty array, hence a clip of zero frames.
        if (data.Length % frameBytes != 0)
        {
            throw new InvalidDataException("the WAV file is truncated: its data ends inside a sample frame");
        }
        var samples = new float[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Maps -32768 to exactly -1 and 32767 to just under 1.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
        }
        return samples;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', which keeps control characters from a damaged file
    /// out of the error message: 'd', 'a', 0, 'a' gives "da?a".
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> name = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            name[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        }
        return new string(name);
    }
}
