using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovra.Desktop.Hosting;

/// <summary>How the host plays sound: the master volume over everything, the output rate and the device's buffer size.</summary>
public sealed record AudioSettings
{
    /// <summary>The settings file beside the application.</summary>
    public const string FileName = "audio-settings.json";

    /// <summary>Loudness of the whole output, 0 to 1.</summary>
    [JsonPropertyName("masterVolume")]
    public float MasterVolume { get; init; } = 1f;

    /// <summary>Output sample frames per second, 8000 to 192000.</summary>
    [JsonPropertyName("sampleRate")]
    public int SampleRate { get; init; } = 48_000;

    /// <summary>Frames in each of the device's two buffers: more is steadier, fewer answers faster (64 to 16384).</summary>
    [JsonPropertyName("bufferFrames")]
    public int BufferFrames { get; init; } = 2048;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks the file; a wrong value raises an <see cref="InvalidDataException"/> that names it.</summary>
    public static AudioSettings Load(string path)
    {
        AudioSettings settings;
        try
        {
            settings = JsonSerializer.Deserialize<AudioSettings>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"The audio settings file '{path}' is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The audio settings file '{path}' is not valid: {e.Message}", e);
        }
        if (settings.MasterVolume is not (>= 0f and <= 1f))
        {
            throw new InvalidDataException($"The audio settings file '{path}': masterVolume must be between 0 and 1, not {settings.MasterVolume}.");
        }
        if (settings.SampleRate is < 8_000 or > 192_000)
        {
            throw new InvalidDataException($"The audio settings file '{path}': sampleRate must be between 8000 and 192000, not {settings.SampleRate}.");
        }
        if (settings.BufferFrames is < 64 or > 16_384)
        {
            throw new InvalidDataException($"The audio settings file '{path}': bufferFrames must be between 64 and 16384, not {settings.BufferFrames}.");
        }
        return settings;
    }
}
