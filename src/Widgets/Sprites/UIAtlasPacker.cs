using System.Text.Json;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// Packs atlas folders at build time. An atlas folder is named NAME.atlas and holds the sprites as PNG files
/// (each sprite named after its file) and an optional "borders.json" of sprite name to [left, bottom, right,
/// top]; it packs into NAME.png and NAME.atlas.json, which <see cref="UIAtlasLoader.FromBundle"/> and
/// <see cref="UIAtlasLoader.FromPacked"/> read. Where the run-time loader leaves bad files out with a warning,
/// a build refuses them: a broken atlas should fail the build, not ship with a sprite missing.
/// </summary>
public static class UIAtlasPacker
{
    /// <summary>The ending of an atlas folder's name.</summary>
    public const string FolderSuffix = ".atlas";

    /// <summary>True when <paramref name="folder"/> is named NAME.atlas with a non-empty NAME.</summary>
    public static bool IsAtlasFolder(string folder) =>
        Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)) is { Length: > 6 } leaf
        && leaf.EndsWith(FolderSuffix, StringComparison.Ordinal);

    /// <summary>The atlas name of an atlas folder: NAME of NAME.atlas.</summary>
    public static string AtlasNameOf(string folder)
    {
        var leaf = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return leaf[..^FolderSuffix.Length];
    }

    /// <summary>Packs the atlas folder; throws a <see cref="UIAtlasPackException"/> when a file in it is not what it should be.</summary>
    public static PackedAtlas Pack(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!IsAtlasFolder(folder))
        {
            throw new UIAtlasPackException($"Not an atlas folder (its name must end in {FolderSuffix}): {folder}");
        }
        var name = AtlasNameOf(folder);
        var files = Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            throw new UIAtlasPackException("Atlas folder has no PNG files: " + folder);
        }
        var textures = new List<Texture2D>(files.Length);
        var names = new List<string>(files.Length);
        foreach (var file in files)
        {
            var t = new Texture2D(1, 1);
            if (!t.LoadImage(File.ReadAllBytes(file)))
            {
                throw new UIAtlasPackException("Atlas image is not a readable PNG file: " + file);
            }
            textures.Add(t);
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        var borders = ReadBorders(Path.Combine(folder, UIAtlasLoader.BordersFileName), names);
        var sprites = new List<UISpriteData>(files.Length);
        var texture = UIAtlasLoader.PackTexture(name, textures, names, borders, sprites);
        for (var i = 0; i < sprites.Count; i++)
        {
            // The packer scales sprites down when they do not fit; a build asks for a smaller folder instead.
            if (sprites[i].width != textures[i].width || sprites[i].height != textures[i].height)
            {
                throw new UIAtlasPackException($"Atlas folder does not fit one {UIAtlasLoader.MaxAtlasSize} × {UIAtlasLoader.MaxAtlasSize} texture: {folder}");
            }
        }
        return new PackedAtlas(name, texture.EncodeToPNG(), UIAtlasLoader.SpriteListJson(sprites), sprites.Count);
    }

    private static Dictionary<string, int[]>? ReadBorders(string file, List<string> spriteNames)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        Dictionary<string, int[]>? borders;
        try
        {
            borders = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            throw new UIAtlasPackException($"Atlas borders file is not a map of sprite name to [left, bottom, right, top]: {file} ({e.Message})", e);
        }
        foreach (var (sprite, border) in borders ?? [])
        {
            if (!spriteNames.Contains(sprite))
            {
                throw new UIAtlasPackException($"Atlas borders file names a sprite that has no PNG file, '{sprite}': {file}");
            }
            if (border is null || border.Length != 4 || border.Any(b => b < 0))
            {
                throw new UIAtlasPackException($"Atlas border of '{sprite}' must be four numbers of zero or more [left, bottom, right, top]: {file}");
            }
        }
        return borders;
    }
}
