using System.Text.Json;

namespace Tovra.Packages.Manifests;

/// <summary>The built-in file list shipped with the application (JSON): which package files it carries.</summary>
public sealed class BuildinFileList
{
    public List<BuildinFileEntry> BuildinFiles { get; set; } = [];

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, BuildinFileListJsonContext.Default.BuildinFileList);

    /// <summary>Parses the list; null when the text is not a list.</summary>
    public static BuildinFileList? FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, BuildinFileListJsonContext.Default.BuildinFileList);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
