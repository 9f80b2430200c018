using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tovra.Pack.Gltf;

/// <summary>
/// The import settings of one model, from the optional side file NAME.glb.json (or NAME.gltf.json) beside it:
/// a scale, the clips to keep and how they play, the shader its materials map to with extra material values, and
/// components for the prefab's objects. docs/formats.md shows an example.
/// </summary>
internal sealed class GltfImportSettings
{
    public const string SideFileSuffix = ".json";

    public float Scale { get; private init; } = 1f;

    /// <summary>The clips to keep, by glTF name; null keeps all.</summary>
    public IReadOnlyList<string>? Clips { get; private init; }

    public string? DefaultClip { get; private init; }

    public string? WrapMode { get; private init; }

    public IReadOnlyDictionary<string, string> WrapModes { get; private init; } = new Dictionary<string, string>();

    public string? Shader { get; private init; }

    /// <summary>Keywords, floats, colors and vectors every material gets on top of what the file says.</summary>
    public JsonObject? MaterialProperties { get; private init; }

    /// <summary>Components in prefab document form, each with the "node" it goes on (none: the prefab's root).</summary>
    public IReadOnlyList<JsonObject> Components { get; private init; } = [];

    public static readonly GltfImportSettings Default = new();

    private static readonly string[] Known = ["scale", "clips", "shader", "materialProperties", "components"];
    private static readonly string[] KnownClip = ["keep", "default", "wrapMode", "wrapModes"];
    private static readonly string[] WrapModeNames = ["Default", "Once", "Loop", "PingPong", "ClampForever"];

    /// <summary>The side file of <paramref name="modelPath"/>, or the defaults when there is none.</summary>
    public static GltfImportSettings Load(string modelPath, string shownName)
    {
        var path = modelPath + SideFileSuffix;
        if (!File.Exists(path))
        {
            return Default;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(root as JsonObject ?? throw new FormatException("it is not a JSON object"));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new PackException($"{shownName}{SideFileSuffix}: the import settings cannot be read: {e.Message}", e);
        }
    }

    private static GltfImportSettings Read(JsonObject root)
    {
        foreach (var (key, _) in root)
        {
            if (!Known.Contains(key))
            {
                throw new FormatException($"unknown setting \"{key}\" (known: {string.Join(", ", Known)})");
            }
        }
        var scale = root["scale"] is { } s ? s.GetValue<float>() : 1f;
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            throw new FormatException("\"scale\" is a number above 0");
        }
        List<string>? keep = null;
        string? defaultClip = null;
        string? wrapMode = null;
        var wrapModes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["clips"] is JsonObject clips)
        {
            foreach (var (key, _) in clips)
            {
                if (!KnownClip.Contains(key))
                {
                    throw new FormatException($"unknown clip setting \"{key}\" (known: {string.Join(", ", KnownClip)})");
                }
            }
            keep = clips["keep"] is JsonArray list ? [.. list.Select(x => x?.GetValue<string>() ?? throw new FormatException("\"keep\" lists clip names"))] : null;
            defaultClip = clips["default"]?.GetValue<string>();
            wrapMode = clips["wrapMode"] is { } w ? WrapModeName(w.GetValue<string>()) : null;
            if (clips["wrapModes"] is JsonObject modes)
            {
                foreach (var (clip, mode) in modes)
                {
                    wrapModes[clip] = WrapModeName(mode?.GetValue<string>() ?? "");
                }
            }
        }
        else if (root["clips"] is not null)
        {
            throw new FormatException("\"clips\" is an object: {\"keep\": [...], \"default\": ..., \"wrapMode\": ..., \"wrapModes\": {...}}");
        }
        var components = new List<JsonObject>();
        if (root["components"] is JsonArray array)
        {
            foreach (var item in array)
            {
                var component = item as JsonObject ?? throw new FormatException("each of \"components\" is an object with \"type\"");
                if (component["type"] is null)
                {
                    throw new FormatException("each of \"components\" needs a \"type\" (its full type name)");
                }
                components.Add((JsonObject)component.DeepClone());
            }
        }
        else if (root["components"] is not null)
        {
            throw new FormatException("\"components\" is an array");
        }
        return new GltfImportSettings
        {
            Scale = scale,
            Clips = keep,
            DefaultClip = defaultClip,
            WrapMode = wrapMode,
            WrapModes = wrapModes,
            Shader = root["shader"]?.GetValue<string>(),
            MaterialProperties = root["materialProperties"] is { } p
                ? p as JsonObject ?? throw new FormatException("\"materialProperties\" is an object")
                : null,
            Components = components,
        };
    }

    private static string WrapModeName(string name) =>
        WrapModeNames.Contains(name) ? name : throw new FormatException($"'{name}' is no wrap mode ({string.Join(", ", WrapModeNames)})");
}
