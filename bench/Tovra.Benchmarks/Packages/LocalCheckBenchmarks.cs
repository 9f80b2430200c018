using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// The check of 100,000 small cached files (2 KiB) as a new process makes it, on the real disk: with the records of
/// an earlier check (a stat per file) against hashing every file again, as each new process did before.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class LocalCheckBenchmarks
{
    private const int FileCount = 100_000;
    private string root = "";
    private List<ManifestBundle> bundles = [];

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        var cache = new PackageCache(root, "DefaultPackage");
        Directory.CreateDirectory(cache.FilesDirectory);
        var random = new Random(5);
        var data = new byte[2048];
        for (var i = 0; i < FileCount; i++)
        {
            random.NextBytes(data);
            var (size, crc, sha) = FileVerifier.Describe(data);
            var bundle = new ManifestBundle { BundleName = "b" + i, FileName = "b" + i + ".bundle", FileSize = size, FileCrc32 = crc, FileSha256 = sha };
            File.WriteAllBytes(cache.FilePath(bundle.FileName), data);
            bundles.Add(bundle);
        }
        // The first process hashes everything once and keeps the records.
        foreach (var bundle in bundles)
        {
            cache.IsFilePresent(bundle);
        }
        cache.SaveRecords();
    }

    [Benchmark(Baseline = true)]
    public int NewProcessHashesEveryFile() => Check(new PackageCache(root, "DefaultPackage"));

    [Benchmark]
    public int NewProcessWithRecords()
    {
        var cache = new PackageCache(root, "DefaultPackage");
        cache.LoadRecords();
        return Check(cache);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    private int Check(PackageCache cache)
    {
        var present = 0;
        foreach (var bundle in bundles)
        {
            present += cache.IsFilePresent(bundle) ? 1 : 0;
        }
        return present == FileCount ? present : throw new InvalidOperationException("Only " + present + " files present");
    }
}
