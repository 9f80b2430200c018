using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tovra.Packages.Manifests;

/// <summary>
/// The signed manifest file: "TVMF", format (u16), signature length (u16), the ECDSA P-256/SHA-256 signature
/// (r||s), payload length (u32), then the payload (UTF-8 JSON). All integers little-endian. The signature
/// covers the payload bytes and is checked before a byte of them is parsed.
/// </summary>
public static class ManifestCodec
{
    /// <summary>Default cap on a manifest file's size.</summary>
    /// <remarks>About 290 bytes per file: room for some 230,000 files.</remarks>
    public const int DefaultMaxBytes = 64 * 1024 * 1024;

    private const int HeaderFixed = 8;
    private const ushort FileFormat = 1;
    private static ReadOnlySpan<byte> Magic => "TVMF"u8;

    /// <summary>Serialises and signs <paramref name="manifest"/> with <paramref name="signingKey"/>.</summary>
    public static byte[] Encode(PackageManifest manifest, ECDsa signingKey)
    {
        manifest.Validate();
        var payload = JsonSerializer.SerializeToUtf8Bytes(manifest, ManifestJsonContext.Default.PackageManifest);
        var signature = signingKey.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var output = new byte[HeaderFixed + signature.Length + 4 + payload.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FileFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)signature.Length);
        signature.CopyTo(span[HeaderFixed..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(HeaderFixed + signature.Length)..], (uint)payload.Length);
        payload.CopyTo(span[(HeaderFixed + signature.Length + 4)..]);
        return output;
    }

    /// <summary>
    /// Verifies and parses a manifest file. Throws <see cref="ManifestException"/> when it is too large,
    /// malformed, not signed by <paramref name="publicKey"/>, or not the expected package and version.
    /// </summary>
    public static PackageManifest Decode(ReadOnlySpan<byte> file, ECDsa publicKey, string? expectedPackage = null,
        string? expectedVersion = null, int maxBytes = DefaultMaxBytes)
    {
        var payload = VerifiedPayload(file, publicKey, maxBytes);
        PackageManifest? manifest;
        try
        {
            manifest = ManifestReader.Read(payload);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new ManifestException("Manifest payload is not valid JSON", e);
        }
        if (manifest is null)
        {
            throw new ManifestException("Manifest payload is empty");
        }
        manifest.Validate();
        if (expectedPackage is not null && manifest.PackageName != expectedPackage)
        {
            throw new ManifestException("Manifest is for package " + manifest.PackageName + ", not " + expectedPackage);
        }
        if (expectedVersion is not null && manifest.PackageVersion != expectedVersion)
        {
            throw new ManifestException("Manifest is version " + manifest.PackageVersion + ", not " + expectedVersion);
        }
        return manifest;
    }

    /// <summary>
    /// The release number of a manifest file read without checking its signature, or null when it is not one: for the
    /// publisher, which compares the release it is about to replace with its own build. Never for a client.
    /// </summary>
    internal static long? UnverifiedReleaseNumber(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderFixed + 4 || !file[..4].SequenceEqual(Magic))
        {
            return null;
        }
        int signatureLength = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        var payloadStart = HeaderFixed + signatureLength + 4;
        if (file.Length < payloadStart)
        {
            return null;
        }
        try
        {
            using var payload = JsonDocument.Parse(file[payloadStart..].ToArray());
            return payload.RootElement.TryGetProperty("releaseNumber", out var release) && release.TryGetInt64(out var number) ? number : 0;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The payload of a manifest file whose signature verifies; throws otherwise.</summary>
    public static ReadOnlySpan<byte> VerifiedPayload(ReadOnlySpan<byte> file, ECDsa publicKey, int maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        if (file.Length > maxBytes)
        {
            throw new ManifestException("Manifest exceeds the size limit of " + maxBytes + " bytes");
        }
        if (file.Length < HeaderFixed + 4 || !file[..4].SequenceEqual(Magic))
        {
            throw new ManifestException("Not a manifest file");
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(file[4..]) != FileFormat)
        {
            throw new ManifestException("Unsupported manifest file format");
        }
        int signatureLength = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        if (signatureLength == 0 || file.Length < HeaderFixed + signatureLength + 4)
        {
            throw new ManifestException("Manifest file is truncated");
        }
        var signature = file.Slice(HeaderFixed, signatureLength);
        var payloadLength = BinaryPrimitives.ReadUInt32LittleEndian(file[(HeaderFixed + signatureLength)..]);
        var payloadStart = HeaderFixed + signatureLength + 4;
        if (payloadLength != (uint)(file.Length - payloadStart))
        {
            throw new ManifestException("Manifest file is truncated or has trailing bytes");
        }
        var payload = file[payloadStart..];
        bool valid;
        try
        {
            valid = publicKey.VerifyData(payload, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException e)
        {
            throw new ManifestException("Manifest signature could not be checked", e);
        }
        if (!valid)
        {
            throw new ManifestException("Manifest signature does not verify");
        }
        return payload;
    }
}
