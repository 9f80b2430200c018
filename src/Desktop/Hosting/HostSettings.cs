using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovra.Desktop.Hosting;

/// <summary>
/// What the phone's host application would know about its own build: the version name, the
/// environment and the switches. On the desktop they come from a settings file.
/// </summary>
public sealed record HostSettings
{
    [JsonPropertyName("versionName")]
    public string VersionName { get; init; } = "1.0.0";

    /// <summary>0 for a development build, 1 for a store build; other values are passed on unchanged.</summary>
    [JsonPropertyName("environment")]
    public int Environment { get; init; }

    [JsonPropertyName("forceUseTestServer")]
    public bool ForceUseTestServer { get; init; }

    [JsonPropertyName("forceShowNewPackageBtn")]
    public bool ForceShowNewPackageButton { get; init; }

    [JsonPropertyName("openLCLogger")]
    public bool OpenStoreSdkLogger { get; init; }

    /// <summary>The store page that a press of the update button opens.</summary>
    [JsonPropertyName("storeUrl")]
    public string StoreUrl { get; init; } = "";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static HostSettings Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<HostSettings>(Tovra.Engine.Hosting.RegularFile.ReadAllText(path, 1024 * 1024), Options)
                ?? throw new InvalidDataException($"The host settings file '{path}' is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The host settings file '{path}' is not valid: {e.Message}", e);
        }
    }
}
