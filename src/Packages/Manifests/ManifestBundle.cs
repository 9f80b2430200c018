using System.Text.Json.Serialization;

namespace Tovra.Packages.Manifests;

/// <summary>One file of a package: a bundle with the assets it holds and what its stored bytes must hash to.</summary>
public sealed class ManifestBundle
{
    /// <summary>The bundle's name, used in messages.</summary>
    public string BundleName { get; set; } = "";

    /// <summary>The stored file's name in the package folder and the cache (a plain name, no folders).</summary>
    public string FileName { get; set; } = "";

    /// <summary>Size of the stored file in bytes.</summary>
    public long FileSize { get; set; }

    /// <summary>CRC-32 of the stored file, eight lower-case hex digits.</summary>
    public string FileCrc32 { get; set; } = "";

    /// <summary>SHA-256 of the stored file, 64 lower-case hex digits.</summary>
    public string FileSha256 { get; set; } = "";

    /// <summary>CRC-32 of the bundle bytes themselves (after any leading bytes of the encryption).</summary>
    public uint ContentCrc { get; set; }

    /// <summary>
    /// How the stored file is compressed: null (or "none") for a bundle stored as it is, <see cref="BundleCompression.Brotli"/>
    /// for one stored Brotli-compressed. Left out of the JSON when null, so an uncompressed manifest reads as before.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Compression { get; set; }

    /// <summary>Size of the bundle once decompressed, the most a compressed file may expand to (0 when not compressed).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public long ContentSize { get; set; }

    /// <summary>True when the stored file is compressed and must be decompressed to open.</summary>
    [JsonIgnore]
    public bool IsCompressed => Compression is not null && Compression != BundleCompression.None;

    /// <summary>True when the file is stored disguised and must be opened by the decryption service.</summary>
    public bool Encrypted { get; set; }

    /// <summary>Locations of the assets inside, e.g. "Assets/Src/Dll/HotUpdate/Assembly-GameLogic.dll.bytes".</summary>
    public List<string> Assets { get; set; } = [];
}
