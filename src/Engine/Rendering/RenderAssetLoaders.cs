using System.Text.Json;

namespace Tovra.Engine;

/// <summary>
/// Resource loaders for textures (".png") and materials (".mat.json"). A material file names its shader and
/// may set a render queue, keywords, floats, colours, vectors, textures (by resource path) and texture
/// scale-offsets: {"shader": "Unlit/Texture", "renderQueue": 3000, "keywords": ["TCP2_RIMDIR"],
/// "floats": {"_RimMin": 0.5}, "colors": {"_Color": [1, 0, 0, 1]}, "vectors": {}, "textures": {"_MainTex": "Textures/Road"},
/// "scaleOffsets": {"_MainTex": [1, 1, 0, 0]}}.
/// </summary>
internal static class RenderAssetLoaders
{
    public static void Register()
    {
        Resources.RegisterLoader(typeof(Texture2D), [".png", ".jpg"], static (file, path) => LoadTexture(file, path));
        Resources.RegisterLoader(typeof(Material), [".mat.json"], static (file, path) => LoadMaterial(File.ReadAllText(file), Path.GetFileName(path)));
    }

    public static Texture2D? LoadTexture(string file, string path)
    {
        var texture = new Texture2D(1, 1) { name = Path.GetFileName(path) };
        if (texture.LoadImage(File.ReadAllBytes(file)))
        {
            return texture;
        }
        Log.Error($"Texture '{path}' is not an image file.");
        return null;
    }

    /// <summary>Reads a material document; a malformed one logs why and gives null.</summary>
    public static Material? LoadMaterial(string json, string name) => LoadMaterial(json, name, static path => Resources.Load<Texture2D>(path));

    /// <summary>Reads a material document whose texture paths <paramref name="textures"/> resolves (a bundle's own assets, for one).</summary>
    public static Material? LoadMaterial(string json, string name, Func<string, Texture2D?> textures)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return ReadMaterial(document.RootElement, name, textures);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"Material '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    private static Material ReadMaterial(JsonElement root, string name, Func<string, Texture2D?> textures)
    {
        var shaderName = root.GetProperty("shader").GetString() ?? throw new FormatException("\"shader\" is a name");
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            // Keep the name so the backend can say which shader is missing; nothing is declared.
            shader = Shader.Register(shaderName, BuiltinShaders.Geometry, [], []);
        }
        var material = new Material(shader) { name = name };
        if (root.TryGetProperty("renderQueue", out var queue))
        {
            material.renderQueue = queue.GetInt32();
        }
        if (root.TryGetProperty("keywords", out var keywords))
        {
            foreach (var k in keywords.EnumerateArray())
            {
                material.EnableKeyword(k.GetString() ?? "");
            }
        }
        foreach (var (key, value) in Entries(root, "floats"))
        {
            material.SetFloat(key, value.GetSingle());
        }
        foreach (var (key, value) in Entries(root, "colors"))
        {
            material.SetColor(key, ReadVector(value));
        }
        foreach (var (key, value) in Entries(root, "vectors"))
        {
            material.SetVector(key, ReadVector(value));
        }
        foreach (var (key, value) in Entries(root, "textures"))
        {
            var path = value.GetString() ?? "";
            material.SetTexture(key, textures(path) ?? throw new FormatException($"no texture at '{path}'"));
        }
        foreach (var (key, value) in Entries(root, "scaleOffsets"))
        {
            var st = ReadVector(value);
            material.SetTextureScale(key, new Vector2(st.x, st.y));
            material.SetTextureOffset(key, new Vector2(st.z, st.w));
        }
        return material;
    }

    private static IEnumerable<(string Key, JsonElement Value)> Entries(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var map))
        {
            yield break;
        }
        if (map.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{section}\" is an object");
        }
        foreach (var p in map.EnumerateObject())
        {
            yield return (p.Name, p.Value);
        }
    }

    private static Vector4 ReadVector(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 3 or > 4)
        {
            throw new FormatException("a colour or vector is an array of 3 or 4 numbers");
        }
        var v = new float[4];
        v[3] = 1f;
        var i = 0;
        foreach (var n in value.EnumerateArray())
        {
            v[i++] = n.GetSingle();
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }
}
