using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages.Manifests;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// What compression costs the client when it opens bundles: every bundle of the demo package (assets/package and the game
/// logic), built once as it is and once Brotli-compressed, opened from the disk with its content CRC checked, as the
/// package manager opens them. The baseline is the uncompressed package; the difference is the decoding.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class BundleDecodeBenchmarks
{
    private TempDir dir = null!;
    private (string Path, ManifestBundle Entry)[] plain = [];
    private (string Path, ManifestBundle Entry)[] compressed = [];

    [GlobalSetup]
    public void Setup()
    {
        dir = new TempDir();
        var key = dir.Combine("k.pem");
        KeyGenerator.Generate(key, null);
        var logic = Path.Combine(AppContext.BaseDirectory, "gamelogic", "Assembly-GameLogic.dll");
        plain = Build(BundleCompressionChoice.None);
        compressed = Build(BundleCompressionChoice.Brotli);

        (string, ManifestBundle)[] Build(BundleCompressionChoice compression)
        {
            var result = PackBuilder.Build(new BuildOptions
            {
                AssetsDirectory = AssetsFolder(),
                LogicAssemblyPath = logic,
                OutputDirectory = dir.Combine(compression.ToString()),
                PrivateKeyPath = key,
                PackageVersion = "bench",
                Compression = compression,
            });
            Console.WriteLine($"// {compression}: {result.TotalBytes} bytes in {result.Manifest.Bundles.Count} bundles");
            return [.. result.Manifest.Bundles.Select(b => (Path.Combine(result.OutputDirectory, b.FileName), b))];
        }
    }

    [GlobalCleanup]
    public void Cleanup() => dir.Dispose();

    [Benchmark(Baseline = true)]
    public int Uncompressed() => Open(plain);

    [Benchmark]
    public int Brotli() => Open(compressed);

    private static int Open((string Path, ManifestBundle Entry)[] bundles)
    {
        var assets = 0;
        foreach (var (path, entry) in bundles)
        {
            var bundle = entry.IsCompressed
                ? AssetBundle.LoadFromStream(BundleCompression.OpenContent(entry, File.OpenRead(path)), entry.ContentCrc)
                : AssetBundle.LoadFromFile(path, entry.ContentCrc);
            assets += bundle!.GetAllAssetNames().Length;
            bundle.Unload(true);
        }
        return assets;
    }

    private static string AssetsFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tovra.slnx")))
            {
                return Path.Combine(folder.FullName, "assets", "package");
            }
        }
        throw new DirectoryNotFoundException("assets/package is not above " + AppContext.BaseDirectory);
    }
}
