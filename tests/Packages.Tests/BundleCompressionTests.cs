/*
 * Follows compressed bundles from the pack tool to the client. The first tests build or publish
 * real packages and compare stored size, checksums and content with the uncompressed form. The
 * next ones give the reader files or signed manifests whose declared content size is wrong and
 * expect the load to stop there. The last checks which compression settings
 * PackageManifest.Validate refuses. PackageWorld plays publisher, server and device cache where a
 * download is needed.
 */
using System.Text;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Tests;

/// <summary>
/// Compressed bundles: the pack tool stores each bundle Brotli-compressed when that makes it smaller, the manifest's
/// hashes are over the stored bytes, and the client never decompresses past the signed content size.
/// </summary>
[Collection("Engine")]
public sealed class BundleCompressionTests
{
    /// <summary>
    /// 2000 repeats of a 31-character sentence, 62,000 bytes: so repetitive that Brotli is sure to
    /// shrink it a great deal.
    /// </summary>
    private static readonly byte[] Compressible = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("the runner jumps over the log; ", 2000)));

    [Fact]
    public void The_demo_package_compresses_to_at_most_six_tenths_and_every_bundle_opens_to_the_same_content()
    {
        using var dir = new TempDir();
        var key = dir.Combine("k.pem");
        KeyGenerator.Generate(key, null);
        GameLogicImage.Write(dir.Combine("logic.dll"));
        // The output folder is named after the compression, so both builds lie side by side and
        // can be compared; everything else about them is equal.
        BuildResult Build(BundleCompressionChoice compression) => PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = Path.Combine(Repository(), "assets", "package"),
            LogicAssemblyPath = dir.Combine("logic.dll"),
            OutputDirectory = dir.Combine(compression.ToString()),
            PrivateKeyPath = key,
            PackageVersion = "v1",
            Compression = compression,
        });

        var plain = Build(BundleCompressionChoice.None);
        var compressed = Build(BundleCompressionChoice.Brotli);

        // The format version follows the choice: a package without compression keeps the lower
        // one, and a compressed one needs the current one.
        Assert.Equal(PackageManifest.UncompressedFormatVersion, plain.Manifest.FormatVersion);
        Assert.Equal(PackageManifest.CurrentFormatVersion, compressed.Manifest.FormatVersion);
        Assert.All(plain.Manifest.Bundles, b => Assert.False(b.IsCompressed));
        Assert.True(compressed.TotalBytes <= 0.6 * plain.TotalBytes, $"{compressed.TotalBytes} bytes compressed, {plain.TotalBytes} uncompressed");
        using var engine = TestEngine.Start();
        foreach (var entry in compressed.Manifest.Bundles)
        {
            var original = plain.Manifest.Bundles.Single(b => b.BundleName == entry.BundleName);
            // The content checksum is taken before compression, so both builds must agree on it
            // even where the stored bytes differ.
            Assert.Equal(original.ContentCrc, entry.ContentCrc);
            // A bundle that Brotli did not make smaller is stored as it is even in the compressed
            // build, and its content size is then 0. For a compressed one it equals the plain
            // file's size.
            Assert.Equal(entry.IsCompressed ? original.FileSize : 0, entry.ContentSize);
            using var content = BundleCompression.OpenContent(entry, File.OpenRead(Path.Combine(compressed.OutputDirectory, entry.FileName)));
            var bundle = AssetBundle.LoadFromStream(content, entry.ContentCrc);
            Assert.NotNull(bundle);
            Assert.Equal(original.Assets.Order(StringComparer.Ordinal), bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
            bundle.Unload(true);
        }
    }

    [Fact]
    public async Task A_compressed_bundle_is_cached_as_sent_and_loads_both_ways()
    {
        await using var world = PackageWorld.Create();
        world.Publish("v1", new() { ["ui"] = new() { ["t.txt"] = Compressible } });
        var entry = world.Bundle("ui");
        Assert.Equal(BundleCompression.Brotli, entry.Compression);
        // At most about 6,200 bytes for 62,000 bytes of text, which makes it certain that the
        // compressed path is the one tested.
        Assert.True(entry.FileSize < Compressible.Length / 10);
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        var update = await PackageWorld.UpdateManifestAsync(engine, package);
        Assert.Equal(OperationStatus.Succeed, update.Status);
        var downloader = await PackageWorld.DownloadAsync(engine, package);
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);

        // The cache keeps the bytes the hashes are over, never a decompressed copy.
        var cached = Assert.Single(world.CacheFiles(), f => Path.GetFileName(f) == entry.FileName);
        // The cached file must equal the published one byte for byte, or its hashes could no
        // longer be checked on the device.
        Assert.Equal(await File.ReadAllBytesAsync(world.PublishedPath("ui")), await File.ReadAllBytesAsync(Path.Combine(world.CacheRoot, cached)));
        var handle = package.LoadAssetAsync<TextAsset>("Assets/ui/t.txt");
        await engine.PumpUntil(() => handle.isDone);
        Assert.True(handle.Status == OperationStatus.Succeed, handle.Error);
        Assert.Equal(Compressible, handle.GetAssetObject<TextAsset>()!.bytes);
        package.ForceUnloadAllAssets();
        // All assets were unloaded just before, so the synchronous load has to open the bundle
        // again and cannot answer with what the asynchronous one left in memory.
        Assert.Equal(Compressible, package.LoadAssetSync<TextAsset>("Assets/ui/t.txt").GetAssetObject<TextAsset>()!.bytes);
    }

    /// <summary>
    /// With a real size of n, -1 declares n - 1, so one byte too many would come out; +1 declares n
    /// + 1, so the data ends one byte early. The garbage row declares the right size and fails on
    /// the data itself.
    /// </summary>
    public static TheoryData<string, long, string> LyingFiles => new()
    {
        // What the stored bytes are, the content size the entry declares against their real one, and the refusal.
        { "brotli", -1, "expands beyond its declared size of" },
        { "brotli", +1, "short of its declared" },
        { "garbage", 0, "is not valid brotli data" },
    };

    /// <summary>A signed entry whose stored bytes do not decompress to exactly its declared size is refused while reading.</summary>
    [Theory]
    [MemberData(nameof(LyingFiles))]
    public void Decompression_stops_at_the_declared_size_and_refuses_anything_else(string stored, long sizeError, string refusal)
    {
        var bundle = AssetBundleFormat.Write([("Assets/ui/t.txt", AssetKind.Text, (ReadOnlyMemory<byte>)Compressible)]);
        // The garbage is computed, not random, so each run feeds the reader the same bytes.
        var bytes = stored == "brotli" ? BundleCompression.CompressBrotli(bundle)! : Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919)).ToArray();
        var entry = new ManifestBundle { BundleName = "ui", FileName = "ui_0.bundle", Compression = BundleCompression.Brotli, ContentSize = bundle.Length + sizeError };
        var sink = new MemoryStream();

        using var content = BundleCompression.OpenContent(entry, new MemoryStream(bytes));
        // The small copy buffer makes the reader hand out content in pieces, so the sink shows how
        // much came out before the refusal. ThrowsAny also accepts exceptions derived from
        // IOException.
        var error = Assert.ThrowsAny<IOException>(() => content.CopyTo(sink, 1000));

        Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
        // An exception alone is not enough: not one byte past the declared size may have been
        // handed on before it.
        Assert.True(sink.Length <= entry.ContentSize, $"{sink.Length} bytes came out of a file declared as {entry.ContentSize}");
    }

    [Fact]
    public async Task A_signed_manifest_that_understates_a_bundle_is_refused_at_load_with_nothing_written()
    {
        await using var world = PackageWorld.Create();
        world.Publish("v1", new() { ["ui"] = new() { ["t.txt"] = Compressible } });
        var manifestPath = Path.Combine(world.PackageFolder, world.LastBuild!.ManifestFileName);
        var manifest = world.LastBuild.Manifest;
        // The content is about 62,000 bytes, but the entry now claims 1000. The stored file, its
        // size and its hashes stay as they were.
        manifest.Bundles.Single(b => b.BundleName == "ui").ContentSize = 1000;
        using (var signingKey = ManifestKeys.ImportPrivateKeyPem(await File.ReadAllTextAsync(world.KeyPath)))
        {
            // Signed again with the world's own key after the change, because otherwise the client
            // would refuse the signature and never reach the size check.
            await File.WriteAllBytesAsync(manifestPath, ManifestCodec.Encode(manifest, signingKey));
        }
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        await PackageWorld.UpdateManifestAsync(engine, package);
        var downloader = await PackageWorld.DownloadAsync(engine, package);
        // The download still succeeds, since it is verified against the hashes of the stored
        // bytes; the wrong content size only matters once the bundle is decompressed.
        Assert.True(downloader.Status == OperationStatus.Succeed, downloader.Error);
        // Noted after the download and before the load, so that any file the failed load adds,
        // removes or resizes shows in the comparison at the end.
        var before = CachedFiles(world);

        var handle = package.LoadAssetAsync<TextAsset>("Assets/ui/t.txt");
        await engine.PumpUntil(() => handle.isDone);

        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(engine.LogSink.Entries, e => e.Message.Contains("expands beyond its declared size of 1000 bytes", StringComparison.Ordinal));
        Assert.Equal(before, CachedFiles(world));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown method, compression in format 1, which has none, a
    /// compressed file without a content size, compression together with encryption, and a content
    /// size without compression.
    /// </summary>
    public static TheoryData<string?, long, bool, int, string> BadEntries => new()
    {
        { "zstd", 100, false, 2, "Unsupported compression zstd" },
        { "brotli", 100, false, 1, "Unsupported compression brotli in manifest format 1" },
        { "brotli", 0, false, 2, "Invalid content size" },
        { "brotli", 100, true, 2, "cannot also be encrypted" },
        { null, 100, false, 2, "A content size is given for the uncompressed file" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_manifest_whose_compression_a_client_cannot_honour_is_refused(string? compression, long contentSize, bool encrypted, int format, string refusal)
    {
        var manifest = new PackageManifest
        {
            FormatVersion = format,
            PackageName = "DefaultPackage",
            PackageVersion = "v1",
            Bundles = [new ManifestBundle
            {
                // The sizes and hashes only have the right form, so that Validate finds nothing to
                // refuse except the compression fields under test.
                BundleName = "ui", FileName = "ui_0.bundle", FileSize = 10, FileCrc32 = new string('0', 8), FileSha256 = new string('0', 64),
                Compression = compression, ContentSize = contentSize, Encrypted = encrypted,
            }],
        };

        // Validate needs neither a file nor a running engine: it judges the entry by its fields
        // alone.
        var error = Assert.Throws<ManifestException>(manifest.Validate);

        Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
    }

    /// <summary>The verified files and partial downloads on the device, with their sizes (not the check records, which loads may update).</summary>
    private static List<(string, long)> CachedFiles(PackageWorld world) =>
        [.. world.CacheFiles().Where(f => f.Contains("/files/", StringComparison.Ordinal) || f.Contains("/temp/", StringComparison.Ordinal))
            .Select(f => (f, new FileInfo(Path.Combine(world.CacheRoot, f)).Length))];

    /// <summary>
    /// Climbs from the test assembly's folder to the one holding the solution file; it relies on
    /// the tests running inside the repository.
    /// </summary>
    private static string Repository()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(directory.FullName, "Tovra.slnx")))
        {
            directory = directory.Parent!;
        }
        return directory.FullName;
    }
}
