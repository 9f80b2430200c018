using System.IO.Hashing;
using Tovra.Engine;
using Tovra.Packages.Services;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public sealed class BundleDecryptionTests : IDisposable
{
    private const string Location = "Assets/Demo/hello.bytes";
    private const byte Key = 0x5A;

    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// The cast keeps the low eight bits: index 37 gives 259, stored as 3.
    /// </summary>
    private readonly byte[] payload = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7))];
    private readonly byte[] bundle;
    private readonly uint crc;

    public BundleDecryptionTests()
    {
        bundle = AssetBundleFormat.Write([(Location, AssetKind.Text, payload)]);
        crc = Crc32.HashToUInt32(bundle);
        BuildSettings.SetAll([new(SettingKeys.BundleStreamKey, Key.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
    }

    public static TheoryData<bool> BothForms => new() { false, true };

    [Theory]
    [MemberData(nameof(BothForms))]
    public async Task The_offset_service_opens_a_bundle_behind_32_arbitrary_bytes(bool async)
    {
        var prefix = new byte[32];
        // The fixed seed gives the same prefix on each run.
        new Random(3).NextBytes(prefix);
        var path = Write("offset.bundle", [.. prefix, .. bundle]);

        var (opened, stream) = await Open(new FileOffsetDecryption(), path, async);

        // The offset service hands out no stream, so there is nothing for the caller to close.
        Assert.Null(stream);
        Assert.Equal(payload, opened!.LoadAsset<TextAsset>(Location)!.bytes);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public async Task The_offset_service_cannot_open_a_plain_or_short_file(bool async)
    {
        var service = new FileOffsetDecryption();

        // In a plain file the 32 skipped bytes are the start of the bundle itself, so the rest
        // cannot be opened. The next file, with 20 bytes, ends before the offset, and the last
        // does not exist. Each gives null rather than an exception.
        Assert.Null((await Open(service, Write("plain.bundle", bundle), async)).Bundle);
        Assert.Null((await Open(service, Write("short.bundle", new byte[20]), async)).Bundle);
        Assert.Null((await Open(service, Path.Combine(engine.DataPath, "missing.bundle"), async)).Bundle);
    }

    [Theory]
    [MemberData(nameof(BothForms))]
    public async Task The_stream_service_undoes_the_key_while_the_engine_reads(bool async)
    {
        // Apply changes the array in place, so it works on a copy; the plain bundle is needed
        // again below.
        var stored = (byte[])bundle.Clone();
        BundleStream.Apply(stored, Key);
        var path = Write("stream.bundle", stored);

        var (opened, stream) = await Open(new FileStreamDecryption(), path, async);

        Assert.IsType<BundleStream>(stream);
        Assert.Equal(payload, opened!.LoadAsset<TextAsset>(Location)!.bytes);
        // The caller owns the stream and closes it only after the asset is loaded, because the
        // engine reads through it.
        await stream!.DisposeAsync();
        // Stored without the key, the same bytes are damaged to the engine's check.
        Assert.Null((await Open(new FileStreamDecryption(), Write("plain.bundle", bundle), async)).Bundle);
        Assert.Null((await Open(new FileStreamDecryption(), Path.Combine(engine.DataPath, "missing.bundle"), async)).Bundle);
    }

    [Fact]
    public void A_short_read_changes_only_the_bytes_it_delivered_and_the_key_applied_twice_gives_the_bytes_back()
    {
        var path = Write("ten.bin", [.. Enumerable.Range(1, 10).Select(i => (byte)i)]);
        // The filler shows any byte touched outside the delivered range: a stray key would turn
        // 0xAA into 0xF0.
        var buffer = Enumerable.Repeat((byte)0xAA, 24).ToArray();

        using (var stream = new BundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            // Asks for 20 bytes at index 2, but the file has 10. Indexes 2 to 11 are filled and
            // decoded; 0, 1 and 12 to 23 must keep the filler.
            Assert.Equal(10, stream.Read(buffer, 2, 20));
        }

        Assert.Equal(Enumerable.Repeat((byte)0xAA, 2), buffer[..2]);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (byte)(i ^ Key)), buffer[2..12]);
        Assert.Equal(Enumerable.Repeat((byte)0xAA, 12), buffer[12..]);
        // A range on an array makes a copy. The file's first byte, 1, was read as 0x5B, and
        // applying 0x5A again gives 1.
        var twice = buffer[2..12];
        BundleStream.Apply(twice, Key);
        Assert.Equal(File.ReadAllBytes(path), twice);
    }

    /// <summary>
    /// Each name selects a case in the switch below. "copy-async" has none of its own and takes the
    /// default, so a new name needs its own case or it would repeat that path.
    /// </summary>
    public static TheoryData<string> ReadPaths => new() { "span", "byte", "async-memory", "async-array", "copy", "copy-async" };

    [Theory]
    [MemberData(nameof(ReadPaths))]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1849", Justification = "Each case reads the stream one particular way, blocking ones included.")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1835", Justification = "The array overload of ReadAsync is one of the ways under test.")]
    public async Task Every_way_of_reading_the_stream_undoes_the_key_exactly_once(string path)
    {
        var stored = (byte[])bundle.Clone();
        BundleStream.Apply(stored, Key);
        using var stream = new BundleStream(Write("stream.bundle", stored), FileMode.Open, FileAccess.Read, FileShare.Read);
        var read = new MemoryStream();

        switch (path)
        {
            case "span":
                var span = new byte[700];
                // Read returns 0 at the end. Only the n delivered bytes are written, as the rest
                // of the buffer may hold data of an earlier read.
                for (int n; (n = stream.Read(span.AsSpan())) > 0;)
                {
                    read.Write(span, 0, n);
                }
                break;
            case "byte":
                // ReadByte returns -1 at the end, so the variable is an int; a data byte of 255
                // does not stop the loop.
                for (int b; (b = stream.ReadByte()) >= 0;)
                {
                    read.WriteByte((byte)b);
                }
                break;
            case "async-memory":
                var memory = new byte[700];
                for (int n; (n = await stream.ReadAsync(memory.AsMemory())) > 0;)
                {
                    read.Write(memory, 0, n);
                }
                break;
            case "async-array":
                var array = new byte[700];
                for (int n; (n = await stream.ReadAsync(array, 0, array.Length)) > 0;)
                {
                    read.Write(array, 0, n);
                }
                break;
            case "copy":
                stream.CopyTo(read);
                break;
            default:
                await stream.CopyToAsync(read);
                break;
        }

        // Undoing the key twice would give the stored bytes back, so equality rules out both a
        // missed and a doubled pass.
        Assert.Equal(bundle, read.ToArray());
    }

    [Theory]
    [InlineData(FileMode.Append, false, true)]
    [InlineData(FileMode.OpenOrCreate, true, true)]
    public void The_two_argument_constructor_writes_only_when_appending(FileMode mode, bool canRead, bool canWrite)
    {
        // The file does not exist yet and both modes create it. Append gives a stream that can
        // only write; the other mode allows both.
        using var stream = new BundleStream(Path.Combine(engine.DataPath, "new.bin"), mode);

        Assert.Equal((canRead, canWrite), (stream.CanRead, stream.CanWrite));
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Returns a pair because an async method cannot have out parameters. The asynchronous branch
    /// polls in real time and steps no engine frame, so the request has to finish without one.
    /// </summary>
    private async Task<(AssetBundle? Bundle, Stream? Stream)> Open(IDecryptionServices service, string path, bool async)
    {
        var info = new DecryptFileInfo("demo", path, crc);
        if (!async)
        {
            var opened = service.LoadAssetBundle(info, out var stream);
            return (opened, stream);
        }
        var request = service.LoadAssetBundleAsync(info, out var asyncStream);
        while (!request.isDone)
        {
            await Task.Delay(1);
        }
        return (request.assetBundle, asyncStream);
    }

    /// <summary>
    /// Replaces a file of the same name and returns the full path for the open that follows.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(engine.DataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
