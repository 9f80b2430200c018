/*
 * Checks that ManifestCodec returns a signed manifest unchanged and refuses everything else with a
 * ManifestException. Encode validates and signs with a private key; Decode verifies with a key
 * and, where given, the package name, the version and a size limit. Each refusal test starts from
 * valid input and changes one thing, so the exception can be put down to that change. The rules
 * for file names, duplicates, hashes and key types are tested here too.
 */
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

public class ManifestCodecTests
{
    [Fact]
    public void Round_trips_a_signed_manifest()
    {
        using var key = Fixtures.Key();
        // Exporting and importing leaves only the public half, so decoding is shown to work
        // without the private key.
        using var publicKey = ManifestKeys.ImportPublicKey(ManifestKeys.ExportPublicKey(key));
        var manifest = Fixtures.Manifest("v7", Fixtures.Entry("a.bundle", Fixtures.Bytes(10), "Assets/a.txt"));
        var decoded = ManifestCodec.Decode(ManifestCodec.Encode(manifest, key), publicKey, "DefaultPackage", "v7");
        Assert.Equal("a.bundle", decoded.FindBundleOfAsset("Assets/a.txt")!.FileName);
        Assert.Equal(manifest.Bundles[0].FileSha256, decoded.Bundles[0].FileSha256);
    }

    [Fact]
    public void Tampered_truncated_or_foreign_manifests_are_refused()
    {
        using var key = Fixtures.Key();
        using var otherKey = Fixtures.Key();
        var file = ManifestCodec.Encode(Fixtures.Manifest("v1", Fixtures.Entry("a.bundle", Fixtures.Bytes(10))), key);

        // Works on a copy, because the cases below need the valid file.
        var flipped = (byte[])file.Clone();
        // One changed bit leaves the length as it was, so a length check alone would miss it.
        flipped[^5] ^= 0x01;
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode(flipped, key));
        // One byte too few and one too many: the length must match exactly.
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file.AsSpan(0, file.Length - 1), key));
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode([.. file, 0], key));
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file, otherKey));
        // File and key are both right here; only the version asked for differs.
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file, key, expectedVersion: "v2"));
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file, key, maxBytes: file.Length - 1));
        Assert.Throws<ManifestException>(() => ManifestCodec.Decode("TVMF"u8, key));
    }

    [Fact]
    public void Signature_is_checked_before_the_payload_is_parsed()
    {
        // A payload that would not even parse: a verification error, not a parse error, proves the order.
        using var key = Fixtures.Key();
        using var otherKey = Fixtures.Key();
        var file = ManifestCodec.Encode(Fixtures.Manifest("v1"), key);
        // Ten braces replace the last ten bytes of the payload, so the file keeps its length.
        var start = file.Length - 10;
        "{{{{{{{{{{"u8.CopyTo(file.AsSpan(start));
        var error = Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file, otherKey));
        Assert.Contains("signature", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:x")]
    [InlineData("a\u0001b")]
    [InlineData("")]
    [InlineData("name.")]
    public void Hostile_file_names_make_a_signed_manifest_invalid(string name)
    {
        // Even a correctly signed manifest must not name a path outside the cache.
        using var key = Fixtures.Key();
        var manifest = Fixtures.Manifest("v1", Fixtures.Entry("ok.bundle", Fixtures.Bytes(3)));
        // Set after the entry is built, so that the name reaches Encode, which validates before
        // signing.
        manifest.Bundles[0].FileName = name;
        Assert.False(PackageFileName.IsValid(name));
        Assert.Throws<ManifestException>(() => ManifestCodec.Encode(manifest, key));
    }

    [Fact]
    public void Duplicate_files_and_bad_hashes_are_refused()
    {
        var a = Fixtures.Entry("a.bundle", Fixtures.Bytes(3));
        // Differs from the first name only in case; on a file system that ignores case, both would
        // be one file.
        var b = Fixtures.Entry("A.BUNDLE", Fixtures.Bytes(4));
        Assert.Throws<ManifestException>(() => Fixtures.Manifest("v1", a, b).Validate());
        var c = Fixtures.Entry("c.bundle", Fixtures.Bytes(3));
        // Neither hexadecimal nor the 64 digits of a SHA-256 hash.
        c.FileSha256 = "zz";
        Assert.Throws<ManifestException>(() => Fixtures.Manifest("v1", c).Validate());
    }

    [Fact]
    public void Public_key_must_be_a_P256_key()
    {
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        // A well-formed key of the wrong kind: RSA here, another elliptic curve below. Text that
        // is not Base64 must also end in a ManifestException, so callers have one type to catch.
        Assert.Throws<ManifestException>(() => ManifestKeys.ImportPublicKey(Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo())));
        Assert.Throws<ManifestException>(() => ManifestKeys.ImportPublicKey("not base64!"));
        using var p384 = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP384);
        Assert.Throws<ManifestException>(() => ManifestKeys.ImportPublicKey(Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo())));
    }
}
