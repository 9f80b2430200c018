using System.Text.Json;
using System.Text.Json.Serialization;
using Tovra.Engine;

/// <summary>The list of package files built into the application, written by the pack tool when the application is built.</summary>
public sealed class BuildinFileManifest
{
    /// <summary>The resource path of the list.</summary>
    public const string ResourcePath = "BuildinFileManifest";

    public List<Element> BuildinFiles { get; set; } = [];

    /// <summary>The built-in list, or null when the application carries none or it cannot be read (logged).</summary>
    public static BuildinFileManifest? Load()
    {
        var file = Resources.Load<TextAsset>(ResourcePath);
        if (file is null)
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(file.bytes, BuildinFileManifestJson.Default.BuildinFileManifest);
        }
        catch (JsonException e)
        {
            Log.Error("BuildinFileManifest unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>One built-in file of a package.</summary>
    public sealed class Element
    {
        public string PackageName { get; set; } = "";

        public string FileName { get; set; } = "";

        /// <summary>The file's CRC-32 as the manifest writes it.</summary>
        public string FileCRC32 { get; set; } = "";
    }
}

[JsonSerializable(typeof(BuildinFileManifest))]
internal sealed partial class BuildinFileManifestJson : JsonSerializerContext;
