/*
 * Builds repeatable test data, manifest entries whose size and hashes are computed from given
 * data, and manifests and keys to go with them.
 */
using System.Security.Cryptography;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Tests.Support;

/// <summary>Small manifests and files for tests.</summary>
public static class Fixtures
{
    public static byte[] Bytes(int length, int seed = 1)
    {
        var data = new byte[length];
        // A seeded generator gives the same bytes for the same length and seed, so a test can
        // rebuild expected content instead of storing it.
        new Random(seed).NextBytes(data);
        return data;
    }

    public static ManifestBundle Entry(string fileName, byte[] data, params string[] assets)
    {
        var (size, crc, sha) = FileVerifier.Describe(data);
        return new ManifestBundle { BundleName = fileName, FileName = fileName, FileSize = size, FileCrc32 = crc, FileSha256 = sha, Assets = [.. assets] };
    }

    public static PackageManifest Manifest(string version, params ManifestBundle[] bundles) =>
        new() { PackageName = "DefaultPackage", PackageVersion = version, Bundles = [.. bundles] };

    public static ECDsa Key() => ManifestKeys.Create();
}
