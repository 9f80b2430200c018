using System.Globalization;
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Reads the text of a preferences file (the file itself or its last good copy). A text that is no preferences
/// document at all gives no values and a fault; inside a document an entry of the wrong type is left out on its own.
/// Faults describe where the text went wrong, never what it holds: the values are the game's ciphered data.
/// </summary>
internal static class PreferencesFileReader
{
    private static readonly string[] Sections = ["strings", "ints", "floats"];

    // A file edited by hand often keeps a note or a trailing comma; neither makes its values unreadable.
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The values of <paramref name="text"/>, with the names of entries left out added to <paramref name="leftOut"/>;
    /// null, with <paramref name="fault"/> saying why, when the text is no preferences document.
    /// </summary>
    public static Dictionary<string, object>? Read(string text, List<string> leftOut, out string fault)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            fault = "empty";
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Lenient);
        }
        catch (JsonException e)
        {
            fault = $"broken JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = $"a JSON {root.ValueKind.ToString().ToLowerInvariant()} instead of the preferences object";
                return null;
            }
            // Every file this store writes has all three sections; an object with none of them is someone else's.
            if (!Sections.Any(section => root.TryGetProperty(section, out _)))
            {
                fault = "a JSON object without the strings, ints and floats sections";
                return null;
            }
            fault = "";
            var store = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (!Sections.Contains(section.Name))
                {
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    leftOut.Add(section.Name);
                    continue;
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (ReadEntry(section.Name, entry.Value) is { } value)
                    {
                        store[entry.Name] = value;
                    }
                    else
                    {
                        leftOut.Add(section.Name + "." + entry.Name);
                    }
                }
            }
            return store;
        }
    }

    private static object? ReadEntry(string section, JsonElement value) => section switch
    {
        "strings" => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => string.Empty,
            _ => null,
        },
        "ints" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole) ? whole : null,
        _ => value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetSingle(out var number) => number,
            JsonValueKind.String when float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named) => named,
            _ => null,
        },
    };
}
