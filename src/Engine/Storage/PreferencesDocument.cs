using System.Text.Json.Serialization;

namespace Tovra.Engine;

/// <summary>The preferences file: one section per value type, so a value keeps its type across restarts.</summary>
internal sealed class PreferencesDocument
{
    public Dictionary<string, string> strings { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> ints { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> floats { get; set; } = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(PreferencesDocument))]
internal sealed partial class PreferencesJsonContext : JsonSerializerContext;
