/*
 * Measures how much ManifestCodec's parsing adds to its signature check. Setup builds a manifest
 * with Files bundles, encodes it with a new key and keeps the bytes in memory. Both benchmarks
 * then read those same bytes with that same key, one down to the parsed bundles and the other only
 * to the verified payload, so building and signing stay outside the timings.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.Packages.Manifests;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// Verifying and parsing a signed manifest from 1,000 to 200,000 files (about 290 bytes per file), against the
/// signature check alone, which every manifest needs and no parser can beat.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 8)]
public class ManifestBenchmarks
{
    private ECDsa key = null!;
    private byte[] file = [];

    [Params(1_000, 10_000, 50_000, 200_000)]
    public int Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        key = ManifestKeys.Create();
        var manifest = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1", ReleaseNumber = 1 };
        // The fixed seed gives the same hashes and sizes for a given Files value, so separate runs
        // measure the same content.
        var random = new Random(7);
        for (var i = 0; i < Files; i++)
        {
            var sha = new byte[32];
            random.NextBytes(sha);
            // The file name carries the first 16 hex digits of the random hash and FileCrc32 its
            // first 8, so neither is computed from real bundle data.
            manifest.Bundles.Add(new ManifestBundle
            {
                BundleName = "bundle" + i,
                FileName = "bundle" + i + "_" + Convert.ToHexStringLower(sha)[..16] + ".bundle",
                FileSize = random.Next(1000, 1_000_000),
                FileCrc32 = Convert.ToHexStringLower(sha)[..8],
                FileSha256 = Convert.ToHexStringLower(sha),
                ContentCrc = (uint)random.Next(),
                Assets = ["Assets/Art/Folder" + (i % 50) + "/asset" + i + ".prefab"],
            });
        }
        file = ManifestCodec.Encode(manifest, key);
    }

    [GlobalCleanup]
    public void Cleanup() => key.Dispose();

    /// <summary>
    /// The name and version passed here are the ones Setup writes into the manifest; change them
    /// together.
    /// </summary>
    [Benchmark]
    public int VerifyAndParse() => ManifestCodec.Decode(file, key, "DefaultPackage", "v1", ManifestCodec.DefaultMaxBytes).Bundles.Count;

    [Benchmark(Baseline = true)]
    public int VerifySignatureOnly() => ManifestCodec.VerifiedPayload(file, key, ManifestCodec.DefaultMaxBytes).Length;
}
