/*
 * Packs a small asset bundle in memory, writes it to a temporary folder and loads it back through
 * AssetBundle: from a plain file, from a file with leading bytes, and from a decoding stream, both
 * at once and asynchronously. The tests check that the content CRC is that of the bundle bytes
 * alone, that damaged input gives null and a log line instead of an exception, and that decoding
 * happens per asset. A test starts the engine first, and asynchronous requests finish only while
 * the engine is pumped. XorStream stands between file and loader for the stream tests.
 */
using System.IO.Hashing;
using Tovra.Engine;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because decoders are
/// registered statically on AssetBundle and each test starts an engine.
/// </summary>
[Collection("Engine")]
public sealed class AssetBundleTests : IDisposable
{
    private readonly TempDir dir = new();
    /// <summary>
    /// The order and names matter: the damage case "toc-range" counts bytes from the 14-character
    /// name of the first entry. Kind 99 is deliberately one that has no decoder.
    /// </summary>
    private readonly byte[] bundle = AssetBundleFormat.Write([
        ("Assets/a.bytes", AssetKind.Text, new byte[] { 1, 2, 3 }),
        ("Assets/ui.prefab", AssetKind.Prefab, "{\"objects\":[]}"u8.ToArray()),
        ("Assets/odd.bin", (AssetKind)99, new byte[] { 9 }),
        ("Assets/m.mesh", AssetKind.Mesh, new byte[] { 7, 7 }),
    ]);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Taken over the plain bundle, so the same value is expected for a file with leading bytes and
    /// for a stream that decodes to these bytes.
    /// </summary>
    private uint Crc => Crc32.HashToUInt32(bundle);

    private string Write(string name, byte[] bytes)
    {
        var path = dir.Combine(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private string WriteOffset(string name) => Write(name, [.. Fixtures.Bytes(32, seed: 5), .. bundle]);

    [Fact]
    public void An_offset_file_opens_like_the_plain_bundle_and_the_crc_is_that_of_the_bundle()
    {
        using var engine = TestEngine.Start();
        var plain = AssetBundle.LoadFromFile(Write("plain", bundle), Crc);
        var offset = AssetBundle.LoadFromFile(WriteOffset("offset"), Crc, 32);
        Assert.NotNull(plain);
        Assert.NotNull(offset);
        Assert.Equal(plain.GetAllAssetNames(), offset.GetAllAssetNames());
        Assert.Equal(new byte[] { 1, 2, 3 }, offset.LoadAsset<TextAsset>("Assets/a.bytes")!.bytes);
        Assert.Equal("{\"objects\":[]}", offset.LoadAsset<TextAsset>("Assets/ui.prefab")!.text);

        // The stored file's CRC is not the content CRC, and a plain bundle read 32 bytes in is no bundle.
        var storedCrc = Crc32.HashToUInt32(File.ReadAllBytes(dir.Combine("offset")));
        Assert.Null(AssetBundle.LoadFromFile(dir.Combine("offset"), storedCrc, 32));
        Assert.Null(AssetBundle.LoadFromFile(dir.Combine("plain"), Crc, 32));
        Assert.True(engine.LogSink.Contains("content CRC mismatch", LogType.Error));
    }

    public static TheoryData<string> Damage => ["missing", "empty", "short", "header-length", "toc-range", "bad-magic", "offset-past-end", "header-length-wraps"];

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_missing_short_or_damaged_file_gives_no_bundle_and_a_log_line(string damage)
    {
        using var engine = TestEngine.Start();
        var bytes = (byte[])bundle.Clone();
        ulong offset = 0;
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            // Thirty bytes keep the 24-byte header whole but cut the table that follows it.
            case "short":
                bytes = bytes[..30];
                break;
            // Flips bit 4 in the lowest byte of the header's data length, so the stated length is
            // 16 off from the real one.
            case "header-length":
                bytes[16] ^= 0x10;
                break;
            // Index 56 is reached past the 24-byte header, a 2-byte name length, the 14-byte name,
            // the kind byte, an 8-byte field and 7 bytes of the length. That is the length's top
            // byte, as numbers are little-endian.
            case "toc-range":
                // First entry's data length (after the 14-byte name and the kind) made huge.
                bytes[24 + 2 + 14 + 1 + 8 + 7] = 0x7f;
                break;
            case "bad-magic":
                bytes[0] = (byte)'X';
                break;
            case "offset-past-end":
                offset = 1_000_000;
                break;
            // With a file of L bytes the sum is 24 + L + (2^64 - 24), which wraps to exactly L. A
            // check that merely adds the parts in 64 bits would accept it.
            case "header-length-wraps":
                // Table longer than the file, and a data length that makes 24 + table + data wrap round to the file length.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)bytes.Length);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(16), ulong.MaxValue - 23);
                break;
        }
        // "missing" has no case above because nothing is damaged: its file is simply not written.
        var path = damage == "missing" ? dir.Combine("nope") : Write(damage, bytes);
        Assert.Null(AssetBundle.LoadFromFile(path, 0, offset));
        var request = AssetBundle.LoadFromFileAsync(path, 0, offset);
        await engine.PumpUntil(() => request.isDone);
        Assert.Null(request.assetBundle);
        Assert.True(engine.LogSink.Contains("AssetBundle load failed", LogType.Error));
    }

    [Fact]
    public async Task Loads_from_a_decoding_stream_with_short_reads_and_asynchronously()
    {
        using var engine = TestEngine.Start();
        var disguised = bundle.Select(b => (byte)(b ^ 0x5c)).ToArray();
        var path = Write("xor", disguised);
        using (var stream = new XorStream(path, 0x5c))
        {
            var opened = AssetBundle.LoadFromStream(stream, Crc, 1024);
            Assert.NotNull(opened);
            Assert.True(stream.ShortReads > 0);
        }
        // Stays open to the end of the method, since the asynchronous load may still read from it
        // while the engine is pumped.
        using var again = new XorStream(path, 0x5c);
        var request = AssetBundle.LoadFromStreamAsync(again, Crc, 1024);
        await engine.PumpUntil(() => request.isDone);
        Assert.Equal(4, request.assetBundle!.GetAllAssetNames().Length);

        var fileRequest = AssetBundle.LoadFromFileAsync(WriteOffset("async"), Crc, 32);
        await engine.PumpUntil(() => fileRequest.isDone);
        Assert.NotNull(fileRequest.assetBundle);
    }

    [Fact]
    public void A_kind_without_a_decoder_fails_for_that_asset_only()
    {
        using var engine = TestEngine.Start();
        var opened = AssetBundle.LoadFromFile(Write("b", bundle), Crc)!;
        Assert.Null(opened.LoadAsset<EngineObject>("Assets/odd.bin"));
        Assert.True(engine.LogSink.Contains("no decoder for 99 asset Assets/odd.bin", LogType.Error));
        Assert.NotNull(opened.LoadAsset<TextAsset>("Assets/a.bytes"));
        Assert.Null(opened.LoadAsset<TextAsset>("Assets/none"));

        // The bundle was opened before this registration, so the test also holds the loader to
        // looking up decoders when an asset is loaded, not when the bundle is opened.
        AssetBundle.RegisterDecoder(AssetKind.Mesh, (payload, name) => new TextAsset(payload.ToArray(), "mesh:" + name));
        var mesh = opened.LoadAsset<TextAsset>("Assets/m.mesh");
        Assert.Equal("mesh:Assets/m.mesh", mesh!.name);

        var loaded = opened.LoadAsset<TextAsset>("Assets/a.bytes")!;
        opened.Unload(true);
        // The variable still holds its reference after Unload(true), so this relies on the
        // engine's own == treating a destroyed object as null; Assert.Null would not do.
        Assert.True(loaded == null);
        Assert.Empty(opened.GetAllAssetNames());
    }

    [Fact]
    public void Wav_files_of_a_folder_pack_as_audio_clips_and_load_back_sample_for_sample()
    {
        using var engine = TestEngine.Start();
        float[] samples = [0f, 0.5f, -0.5f, 0.25f, -0.25f, 0.75f];
        Directory.CreateDirectory(dir.Combine("Sounds"));
        File.WriteAllBytes(dir.Combine("Sounds", "coin.wav"), WavFormat.Write(samples, 2, 22050));
        File.WriteAllText(dir.Combine("Sounds", "notes.txt"), "not a sound");
        var bytes = Tovra.Pack.PackBuilder.BundleOf(dir.Combine("Sounds"), "Runner/Sounds");

        var opened = AssetBundle.LoadFromStream(new MemoryStream(bytes), Crc32.HashToUInt32(bytes))!;
        var clip = opened.LoadAsset<AudioClip>("Assets/Runner/Sounds/coin.wav")!;
        // Six interleaved values in two channels make three samples per channel, and the clip's
        // name drops folder and extension.
        Assert.Equal(("coin", 2, 22050, 3), (clip.name, clip.channels, clip.frequency, clip.samples));
        var read = new float[samples.Length];
        Assert.True(clip.GetData(read, 0));
        Assert.Equal(samples, read, (a, b) => Math.Abs(a - b) < 0.0001f);
        Assert.NotNull(opened.LoadAsset<TextAsset>("Assets/Runner/Sounds/notes.txt"));

        // The bundle itself is well formed, so it opens; the two-byte payload fails only when the
        // clip is asked for.
        var broken = AssetBundle.LoadFromStream(new MemoryStream(AssetBundleFormat.Write([("Assets/broken.wav", AssetKind.AudioClip, new byte[] { 1, 2 })])))!;
        Assert.Null(broken.LoadAsset<AudioClip>("Assets/broken.wav"));
        Assert.True(engine.LogSink.Contains("cannot decode Assets/broken.wav: not a WAV file"));
    }

    /// <summary>A file stream that undoes a one-byte XOR and delivers at most 700 bytes per read.</summary>
    private sealed class XorStream(string path, byte key) : FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096)
    {
        /// <summary>
        /// Counts the requests above the 700-byte cap, whatever number of bytes the file then
        /// delivers.
        /// </summary>
        public int ShortReads { get; private set; }

        public override int Read(byte[] array, int offset, int count)
        {
            var wanted = Math.Min(count, 700);
            if (wanted < count)
            {
                ShortReads++;
            }
            var read = base.Read(array, offset, wanted);
            // Decodes just the bytes that were read, starting at offset, so the rest of the
            // caller's buffer stays untouched.
            for (var i = offset; i < offset + read; i++)
            {
                array[i] ^= key;
            }
            return read;
        }
    }
}
