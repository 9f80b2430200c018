using System.Text.Json.Serialization;

namespace Tovra.Packages.Manifests;

/// <summary>One file of <see cref="BuildinFileList"/>; the CRC is written as in the manifest (eight hex digits).</summary>
public sealed class BuildinFileEntry
{
    public string PackageName { get; set; } = "";

    public string FileName { get; set; } = "";

    [JsonPropertyName("FileCRC32")]
    public string FileCrc32 { get; set; } = "";
}
