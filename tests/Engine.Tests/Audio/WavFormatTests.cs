/*
 * Checks WAV reading and writing by building small files in memory and comparing what comes back.
 * The Wav helper assembles a RIFF file field by field, so a test can ask for a valid clip or bend
 * one header value to make a bad one. The good files go through AudioClip.FromWav, the bad ones
 * through the same call with an expected reason, and one test feeds WavFormat.Write's output
 * straight back to WavFormat.Read.
 */
using System.Buffers.Binary;

namespace Tovra.Engine.Tests.Audio;

public class WavFormatTests
{
    [Fact]
    public void Reads_mono_and_stereo_16_bit_files_sample_for_sample()
    {
        var mono = AudioClip.FromWav(Wav(1, 8000, 16, [0, 16384, -32768, 32767]), "mono");
        Assert.Equal((1, 8000, 4), (mono.channels, mono.frequency, mono.samples));
        // Length is frames over rate: 4 / 8000 = 0.0005 seconds.
        Assert.Equal(0.0005f, mono.length);
        var samples = new float[4];
        Assert.True(mono.GetData(samples, 0));
        // Samples are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], samples);

        var stereo = AudioClip.FromWav(Wav(2, 44100, 16, [100, -100, 200, -200], extraChunk: true), "stereo");
        // Four values in two channels make two frames, so samples counts frames and not single
        // values.
        Assert.Equal((2, 44100, 2), (stereo.channels, stereo.frequency, stereo.samples));
    }

    [Fact]
    public void Written_files_read_back()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f];
        var (channels, frequency, read) = WavFormat.Read(WavFormat.Write(samples, 2, 22050));
        Assert.Equal((2, 22050), (channels, frequency));
        for (var i = 0; i < samples.Length; i++)
        {
            // Input beyond full scale is expected back clamped, so 2 returns as about 1. The
            // tolerance leaves room for 16-bit steps of about 0.00003.
            Assert.Equal(System.Math.Clamp(samples[i], -1f, 1f), read[i], 0.0001f);
        }
    }

    /// <summary>
    /// Each row breaks one thing and gives the part of the message that must name it. Slices cut
    /// the file at a known place: four samples take 8 data bytes, so dropping 3 leaves 5, and the
    /// first 36 bytes end just before the 'data' chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "8-bit", Wav(1, 8000, 8, [1, 2]), "8-bit samples; only 16-bit PCM" },
        { "24-bit", Wav(2, 48000, 24, [1, 2, 3]), "24-bit samples; only 16-bit PCM" },
        { "float", Wav(1, 8000, 32, [1], format: 3), "not PCM (format 3)" },
        { "six channels", Wav(6, 8000, 16, [1, 2, 3, 4, 5, 6]), "6 channels; only mono and stereo" },
        { "no sample rate", Wav(1, 0, 16, [1]), "sample rate 0 Hz is out of range" },
        { "truncated data", Wav(1, 8000, 16, [1, 2, 3, 4])[..^3], "truncated: its 'data' chunk claims 8 bytes, 5 are there" },
        { "half a frame", Wav(2, 8000, 16, [1, 2, 3]), "ends inside a sample frame" },
        { "header only", Wav(1, 8000, 16, [1])[..36], "no 'data' chunk" },
        { "wrong header", "RIFX\0\0\0\0WAVEfmt "u8.ToArray(), "not a WAV file" },
        { "empty", [], "not a WAV file" },
        { "data before format", DataOnly(), "no 'fmt ' chunk before its data" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_other_and_damaged_files_saying_why(string what, byte[] wav, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(wav, what));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>A RIFF/WAVE file with the given format fields; samples are written as 16-bit values whatever the bit depth says.</summary>
    internal static byte[] Wav(int channels, int rate, int bits, short[] samples, int format = 1, bool extraChunk = false)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), samples[i]);
        }
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is written over once the full length is known.
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((ushort)format);
        writer.Write((ushort)channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        writer.Write((ushort)(channels * bits / 8));
        writer.Write((ushort)bits);
        if (extraChunk)
        {
            // An odd-sized chunk the reader must skip, with its pad byte.
            writer.Write("LIST"u8);
            writer.Write(3);
            writer.Write("abc\0"u8);
        }
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Twenty bytes: the RIFF header followed at once by a 'data' chunk of length zero, with no
    /// 'fmt ' chunk ahead of it.
    /// </summary>
    private static byte[] DataOnly()
    {
        var bytes = new byte[20];
        "RIFF"u8.CopyTo(bytes);
        "WAVE"u8.CopyTo(bytes.AsSpan(8));
        "data"u8.CopyTo(bytes.AsSpan(12));
        return bytes;
    }
}
