using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tovra.Packages.Manifests;

namespace Tovra.Benchmarks.Packages;

/// <summary>Verifying and parsing a signed manifest of 10,000 files.</summary>
[MemoryDiagnoser]
public class ManifestBenchmarks
{
    private ECDsa key = null!;
    private byte[] file = [];

    [GlobalSetup]
    public void Setup()
    {
        key = ManifestKeys.Create();
        var manifest = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1" };
        var random = new Random(7);
        for (var i = 0; i < 10_000; i++)
        {
            var sha = new byte[32];
            random.NextBytes(sha);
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

    [Benchmark]
    public int VerifyAndParse10000Files() => ManifestCodec.Decode(file, key, "DefaultPackage", "v1").Bundles.Count;

    [Benchmark]
    public int VerifySignatureOnly() => ManifestCodec.VerifiedPayload(file, key).Length;
}
