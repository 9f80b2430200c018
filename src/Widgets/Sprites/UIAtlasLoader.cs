using System.Text.Json;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// Makes atlases from content: a folder of PNG files packed into one texture (each file a sprite named after
/// it, borders from an optional "borders.json" of name to [left, bottom, right, top]), or a packed atlas
/// (a texture and a sprite list document) from a package bundle. Bad content is logged and gives none.
/// </summary>
public static class UIAtlasLoader
{
    private const int Padding = 8;

    /// <summary>The largest side of a packed atlas texture; sprites that do not fit are scaled down.</summary>
    internal const int MaxAtlasSize = 2048;

    /// <summary>The file of an atlas folder that holds the sprites' borders.</summary>
    public const string BordersFileName = "borders.json";

    /// <summary>What a packed atlas's sprite list is called beside its texture NAME.png: NAME.atlas.json.</summary>
    public const string SpriteListSuffix = ".atlas.json";

    /// <summary>Packs every PNG of <paramref name="folder"/> into a new atlas named <paramref name="name"/>.</summary>
    public static UIAtlas? FromFolder(string folder, string name)
    {
        if (!Directory.Exists(folder))
        {
            WidgetLog.Once("atlas:" + folder, $"UI atlas folder '{folder}' does not exist.");
            return null;
        }
        var files = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray();
        var textures = new List<Texture2D>();
        var names = new List<string>();
        foreach (var file in files)
        {
            var t = new Texture2D(1, 1);
            if (t.LoadImage(File.ReadAllBytes(file)))
            {
                textures.Add(t);
                names.Add(Path.GetFileNameWithoutExtension(file));
            }
            else
            {
                WidgetLog.Once("atlas-file:" + file, $"UI atlas image '{file}' is not a PNG file; it is left out.");
            }
        }
        var borders = ReadBorders(Path.Combine(folder, BordersFileName));
        return Pack(name, textures, names, borders);
    }

    /// <summary>Packs named textures into one atlas texture.</summary>
    public static UIAtlas Pack(string name, IReadOnlyList<Texture2D> textures, IReadOnlyList<string> names, IReadOnlyDictionary<string, int[]>? borders = null)
    {
        var sprites = new List<UISpriteData>();
        var atlasTexture = PackTexture(name, textures, names, borders, sprites);
        return UIAtlas.Create(name, atlasTexture, sprites);
    }

    /// <summary>The packing itself, without an atlas object: the texture, and the sprites added to <paramref name="sprites"/>.</summary>
    internal static Texture2D PackTexture(string name, IReadOnlyList<Texture2D> textures, IReadOnlyList<string> names, IReadOnlyDictionary<string, int[]>? borders, List<UISpriteData> sprites)
    {
        var atlasTexture = new Texture2D(1, 1) { name = name, wrapMode = TextureWrapMode.Clamp };
        var rects = atlasTexture.PackTextures([.. textures], Padding, MaxAtlasSize);
        var pixels = atlasTexture.GetPixels32();
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            var s = new UISpriteData
            {
                name = names[i],
                x = Mathf.RoundToInt(r.x * atlasTexture.width),
                y = Mathf.RoundToInt(r.y * atlasTexture.height),
                width = Mathf.RoundToInt(r.width * atlasTexture.width),
                height = Mathf.RoundToInt(r.height * atlasTexture.height),
            };
            if (borders is not null && borders.TryGetValue(s.name, out var b) && b.Length == 4)
            {
                s.SetBorder(b[0], b[1], b[2], b[3]);
            }
            sprites.Add(s);
            Extrude(pixels, atlasTexture.width, atlasTexture.height, s);
        }
        atlasTexture.SetPixels32(pixels);
        atlasTexture.Apply();
        return atlasTexture;
    }

    /// <summary>
    /// A packed atlas from a bundle: its texture NAME.png and its sprite list NAME.atlas.json, as the pack tool
    /// writes them from an atlas folder. <paramref name="name"/> is the atlas's name, found in any folder of the
    /// bundle when only one atlas has it, or its location without the extension ("Assets/Ui/Hud").
    /// </summary>
    public static UIAtlas? FromBundle(AssetBundle bundle, string name)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var textureAsset = FindAsset(bundle, name, ".png");
        var listAsset = FindAsset(bundle, name, SpriteListSuffix);
        var texture = textureAsset is null ? null : bundle.LoadAsset<Texture2D>(textureAsset);
        var list = listAsset is null ? null : bundle.LoadAsset<TextAsset>(listAsset);
        var atlasName = name[(name.LastIndexOf('/') + 1)..];
        if (texture is null || list is null)
        {
            WidgetLog.Once("atlas-bundle:" + name, $"UI atlas '{name}' is not in the bundle (its texture or its sprite list is missing).");
            return null;
        }
        var sprites = ParseSpriteList(list.text, atlasName);
        if (sprites is null)
        {
            return null;
        }
        texture.wrapMode = TextureWrapMode.Clamp;
        return UIAtlas.Create(atlasName, texture, sprites);
    }

    /// <summary>
    /// Packs a folder of PNG files once, at build time, into <paramref name="name"/>.png and
    /// <paramref name="name"/>.atlas.json in <paramref name="outputFolder"/> (what <see cref="FromPacked"/> and,
    /// inside a bundle, <see cref="FromBundle"/> read). False when the folder cannot be packed.
    /// </summary>
    public static bool PackFolder(string folder, string outputFolder, string name)
    {
        var atlas = FromFolder(folder, name);
        if (atlas is null || atlas.texture is not Texture2D texture)
        {
            return false;
        }
        Directory.CreateDirectory(outputFolder);
        File.WriteAllBytes(Path.Combine(outputFolder, name + ".png"), texture.EncodeToPNG());
        File.WriteAllText(Path.Combine(outputFolder, name + SpriteListSuffix), SpriteListJson(atlas.spriteList));
        EngineObject.Destroy(atlas.sceneObject);
        return true;
    }

    /// <summary>A packed atlas from its two files.</summary>
    public static UIAtlas? FromPacked(string pngFile, string spriteListFile)
    {
        var name = Path.GetFileNameWithoutExtension(pngFile);
        if (!File.Exists(pngFile) || !File.Exists(spriteListFile))
        {
            WidgetLog.Once("atlas-packed:" + pngFile, $"UI atlas '{name}' is missing its texture or its sprite list.");
            return null;
        }
        var texture = new Texture2D(1, 1) { name = name, wrapMode = TextureWrapMode.Clamp };
        if (!texture.LoadImage(File.ReadAllBytes(pngFile)))
        {
            WidgetLog.Once("atlas-packed:" + pngFile, $"UI atlas texture '{pngFile}' is not a PNG file.");
            return null;
        }
        var sprites = ParseSpriteList(File.ReadAllText(spriteListFile), name);
        return sprites is null ? null : UIAtlas.Create(name, texture, sprites);
    }

    /// <summary>The sprite list document of <see cref="ParseSpriteList"/>.</summary>
    public static string SpriteListJson(IEnumerable<UISpriteData> sprites)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("sprites");
            foreach (var s in sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.name);
                w.WriteNumber("x", s.x);
                w.WriteNumber("y", s.y);
                w.WriteNumber("width", s.width);
                w.WriteNumber("height", s.height);
                w.WriteStartArray("border");
                w.WriteNumberValue(s.borderLeft);
                w.WriteNumberValue(s.borderBottom);
                w.WriteNumberValue(s.borderRight);
                w.WriteNumberValue(s.borderTop);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a sprite list: {"sprites": [{"name": "button", "x": 0, "y": 0, "width": 64, "height": 32, "border": [8, 8, 8, 8]}]}.</summary>
    public static List<UISpriteData>? ParseSpriteList(string json, string atlasName)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var sprites = new List<UISpriteData>();
            foreach (var e in document.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var s = new UISpriteData
                {
                    name = e.GetProperty("name").GetString() ?? "",
                    x = e.GetProperty("x").GetInt32(),
                    y = e.GetProperty("y").GetInt32(),
                    width = e.GetProperty("width").GetInt32(),
                    height = e.GetProperty("height").GetInt32(),
                };
                if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                {
                    s.SetBorder(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
                }
                sprites.Add(s);
            }
            return sprites;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            WidgetLog.Once("atlas-list:" + atlasName, $"The sprite list of UI atlas '{atlasName}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The bundle's asset <paramref name="name"/> + <paramref name="extension"/>, or the only one in any folder with that file name.</summary>
    private static string? FindAsset(AssetBundle bundle, string name, string extension)
    {
        if (bundle.Contains(name + extension))
        {
            return name + extension;
        }
        var fileName = "/" + name + extension;
        string? found = null;
        foreach (var asset in bundle.GetAllAssetNames())
        {
            if (asset.EndsWith(fileName, StringComparison.Ordinal))
            {
                if (found is not null)
                {
                    return null;
                }
                found = asset;
            }
        }
        return found;
    }

    /// <summary>Repeats a sprite's edge pixels into the padding around it, so filtering at its edges never mixes in a neighbour.</summary>
    private static void Extrude(Color32[] pixels, int width, int height, UISpriteData s)
    {
        if (s.width == 0 || s.height == 0)
        {
            return;
        }
        for (var y = s.y - Padding / 2; y < s.y + s.height + (Padding / 2); y++)
        {
            for (var x = s.x - Padding / 2; x < s.x + s.width + (Padding / 2); x++)
            {
                if (x < 0 || y < 0 || x >= width || y >= height || (x >= s.x && x < s.x + s.width && y >= s.y && y < s.y + s.height))
                {
                    continue;
                }
                var sx = Math.Clamp(x, s.x, s.x + s.width - 1);
                var sy = Math.Clamp(y, s.y, s.y + s.height - 1);
                pixels[(y * width) + x] = pixels[(sy * width) + sx];
            }
        }
    }

    private static Dictionary<string, int[]>? ReadBorders(string file)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            WidgetLog.Once("atlas-borders:" + file, $"UI atlas borders '{file}' could not be read: {e.Message}");
            return null;
        }
    }
}
