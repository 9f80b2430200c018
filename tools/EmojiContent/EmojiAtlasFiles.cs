using System.Text;
using System.Text.Json;
using Tovra.Engine;
using Tovra.Widgets;

namespace Tovra.EmojiContent;

/// <summary>
/// The default emoji atlas as built-in resources at "Emoji/Emoji", where the default emoji provider loads it: the
/// packed picture (Emoji.png), its material (Emoji.mat.json) and a prefab whose atlas names every sprite
/// (Emoji.prefab.json). A label prints "[#smile]" with the sprite "smile".
/// </summary>
internal static class EmojiAtlasFiles
{
    /// <summary>The folder under the resources, and the name of each of the three files in it.</summary>
    public const string Folder = "Emoji";
    public const string Name = "Emoji";

    /// <summary>The files by name, with their bytes.</summary>
    public static IReadOnlyList<(string FileName, byte[] Bytes)> Build()
    {
        var art = EmojiArt.All();
        var textures = new List<Texture2D>(art.Count);
        foreach (var (name, pixels) in art)
        {
            var texture = new Texture2D(EmojiArt.Size, EmojiArt.Size) { name = name };
            texture.SetPixels32(pixels);
            textures.Add(texture);
        }
        var atlas = UIAtlasLoader.Pack(Name, textures, [.. art.Select(a => a.Name)]);
        try
        {
            var png = ((Texture2D)atlas.texture!).EncodeToPNG();
            return
            [
                (Name + ".png", png),
                (Name + ".mat.json", Json(w =>
                {
                    w.WriteString("shader", "Unlit/Transparent Colored");
                    w.WriteNumber("renderQueue", 3000);
                    w.WriteStartObject("textures");
                    w.WriteString("_MainTex", Folder + "/" + Name);
                    w.WriteEndObject();
                })),
                (Name + ".prefab.json", Json(w => Prefab(w, atlas.spriteList))),
            ];
        }
        finally
        {
            EngineObject.DestroyImmediate(atlas.sceneObject);
            foreach (var texture in textures)
            {
                EngineObject.DestroyImmediate(texture);
            }
        }
    }

    /// <summary>Writes the files into <paramref name="resourcesFolder"/>/Emoji.</summary>
    public static string Write(string resourcesFolder)
    {
        var folder = Path.Combine(resourcesFolder, Folder);
        Directory.CreateDirectory(folder);
        foreach (var (fileName, bytes) in Build())
        {
            File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
        }
        return folder;
    }

    private static void Prefab(Utf8JsonWriter w, List<UISpriteData> sprites)
    {
        w.WriteStartObject("root");
        w.WriteString("name", Name);
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", typeof(UIAtlas).FullName);
        w.WriteStartObject("fields");
        w.WriteStartObject("material");
        w.WriteString("$asset", Folder + "/" + Name);
        w.WriteEndObject();
        w.WriteStartArray("mSprites");
        foreach (var s in sprites)
        {
            w.WriteStartObject();
            w.WriteString("name", s.name);
            w.WriteNumber("x", s.x);
            w.WriteNumber("y", s.y);
            w.WriteNumber("width", s.width);
            w.WriteNumber("height", s.height);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static byte[] Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }
}
