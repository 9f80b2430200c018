/*
 * Checks manifest decoding from two sides. Manifests built as objects go through
 * ManifestCodec.Encode and Decode and must come back equal, and the member names the reader knows
 * are compared with those of the JSON serializer context. Raw JSON, which may be malformed, is
 * instead put by Signed into a hand-built signed file, so that Decode meets payloads the encoder
 * would not produce.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>The manifest payload as the client reads it: what the pack tool writes, and what a signed but odd payload does.</summary>
public class ManifestReaderTests
{
    /// <summary>
    /// 64 hex digits, the length of a SHA-256 value. It matches no real content; the theory below
    /// needs only its form.
    /// </summary>
    private const string Sha = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    [Fact]
    public void Reads_back_every_field_the_writer_writes()
    {
        using var key = Fixtures.Key();
        // The second asset path holds quotes, a backslash and non-ASCII letters, so both JSON
        // escaping and UTF-8 have to survive the round trip.
        var manifest = Fixtures.Manifest("v3", Fixtures.Entry("a.bundle", Fixtures.Bytes(10), "Assets/a.txt", "Assets/Ünï \"q\" \\ 文字.txt"), Fixtures.Entry("b.bundle", Fixtures.Bytes(20)));
        manifest.ReleaseNumber = 1_766_466_000;
        manifest.Bundles[0].Encrypted = true;
        // The largest uint does not fit a signed 32-bit integer, so reading the value as an int
        // would fail here.
        manifest.Bundles[0].ContentCrc = uint.MaxValue;
        manifest.Bundles[1].BundleName = "b\u00e9";
        manifest.Bundles[1].Compression = BundleCompression.Brotli;
        manifest.Bundles[1].ContentSize = 123_456;
        var decoded = ManifestCodec.Decode(ManifestCodec.Encode(manifest, key), key, "DefaultPackage", "v3");
        Assert.Equal(manifest.ReleaseNumber, decoded.ReleaseNumber);
        Assert.Equal(manifest.Bundles.Count, decoded.Bundles.Count);
        for (var i = 0; i < manifest.Bundles.Count; i++)
        {
            var (want, got) = (manifest.Bundles[i], decoded.Bundles[i]);
            // Scalar members are compared as one tuple. Assets is compared on its own, because a
            // tuple would use the collection's own Equals, which for lists and arrays is by
            // reference, while Assert.Equal goes through the elements.
            Assert.Equal((want.BundleName, want.FileName, want.FileSize, want.FileCrc32, want.FileSha256, want.ContentCrc, want.Encrypted, want.Compression, want.ContentSize),
                (got.BundleName, got.FileName, got.FileSize, got.FileCrc32, got.FileSha256, got.ContentCrc, got.Encrypted, got.Compression, got.ContentSize));
            Assert.Equal(want.Assets, got.Assets);
        }
    }

    [Fact]
    public void Reads_every_member_the_writer_writes()
    {
        // A member added to the manifest types must be read too, or it would be dropped without a word.
        var context = ManifestJsonContext.Default;
        // Properties without a setter are left out, as a reader could not fill them. Both sides
        // are sorted, so only the set of JSON names matters, not the order of declaration.
        Assert.Equal(context.PackageManifest.Properties.Where(p => p.Set is not null).Select(p => p.Name).Order(), ManifestReader.ManifestMembers.Order());
        Assert.Equal(context.ManifestBundle.Properties.Where(p => p.Set is not null).Select(p => p.Name).Order(), ManifestReader.BundleMembers.Order());
    }

    /// <summary>
    /// The refused rows cover an unsupported format version, text after the root object, a trailing
    /// comma, wrong value types, a name in the wrong case, nulls, deep nesting, truncated JSON and
    /// a root that is not an object. Skipping unknown members thus has a depth limit: the nested
    /// arrays under "x" are refused, the shallower "extra" is not.
    /// </summary>
    [Theory]
    // Members this client does not know are skipped, whatever their shape; a missing release number is 0.
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","extra":{"a":[1,{"b":null}]},"bundles":[{"fileName":"a.b","fileSize":1,"fileCrc32":"0000000a","fileSha256":"SHA","future":true}]}""", true)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[]} """, true)]
    [InlineData("""{"formatVersion":9,"packageName":"P","packageVersion":"v","bundles":[]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[]}{}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[],}""", false)]
    [InlineData("""{"formatVersion":"1","packageName":"P","packageVersion":"v","bundles":[]}""", false)]
    [InlineData("""{"formatVersion":1,"PackageName":"P","packageVersion":"v","bundles":[]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[null]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[{"fileName":"a.b","fileSize":1.5,"fileCrc32":"0000000a","fileSha256":"SHA"}]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[{"fileName":"a.b","fileSize":1,"fileCrc32":"0000000a","fileSha256":"SHA","contentCrc":-1}]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[{"fileName":"a.b","fileSize":1,"fileCrc32":"0000000a","fileSha256":"SHA","encrypted":1}]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[{"fileName":"a.b","fileSize":1,"fileCrc32":"0000000a","fileSha256":"SHA","assets":["x",null]}]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[{"fileName":null,"fileSize":1,"fileCrc32":"0000000a","fileSha256":"SHA"}]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":{}}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","x":[[[[[[[[[1]]]]]]]]],"bundles":[]}""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[]""", false)]
    [InlineData("""null""", false)]
    [InlineData("""[]""", false)]
    [InlineData("""{"formatVersion":1,"packageName":"P","packageVersion":"v","bundles":[]}/**/""", false)]
    public void A_signed_payload_is_read_or_refused_with_a_manifest_error(string json, bool accepted)
    {
        using var key = Fixtures.Key();
        // The placeholder keeps the rows short. The match is case-sensitive, so the "Sha" inside
        // "fileSha256" stays as it is.
        var file = Signed(json.Replace("SHA", Sha, StringComparison.Ordinal), key);
        if (accepted)
        {
            var manifest = ManifestCodec.Decode(file, key, "P", "v");
            Assert.Equal(0, manifest.ReleaseNumber);
        }
        else
        {
            // No expected name or version is passed, so a mismatch there cannot explain the
            // refusal. Assert.Throws wants exactly this type: a JsonException that escapes the
            // decoder fails the test.
            Assert.Throws<ManifestException>(() => ManifestCodec.Decode(file, key));
        }
    }

    /// <summary>
    /// Lays out the file as 4 marker bytes, two 16-bit numbers (the second is the signature
    /// length), the signature, a 32-bit payload length and the payload, with numbers in
    /// little-endian order. With a 64-byte signature the payload length is at offset 72 and the
    /// payload at 76. The signature covers the payload alone, not the header.
    /// </summary>
    private static byte[] Signed(string json, ECDsa key)
    {
        var payload = Encoding.UTF8.GetBytes(json);
        var signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var file = new byte[8 + signature.Length + 4 + payload.Length];
        "TVMF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(6), (ushort)signature.Length);
        signature.CopyTo(file, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8 + signature.Length), (uint)payload.Length);
        payload.CopyTo(file, 12 + signature.Length);
        return file;
    }
}
