using Tovra.Widgets;

namespace Tovra.Pack;

/// <summary>
/// The atlas step of a build: each folder NAME.atlas of the assets is packed into NAME.png and NAME.atlas.json
/// beside it, which go into the bundle in place of its loose PNG files (what the run-time atlas loader reads
/// from a bundle). Files in folders below an atlas folder are not sprites and are left out.
/// </summary>
internal static class AtlasFolders
{
    /// <summary>True when the asset at <paramref name="relative"/> (a path under the assets, with '/') lies inside an atlas folder.</summary>
    public static bool Contains(string relative)
    {
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (UIAtlasPacker.IsAtlasFolder(parts[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The packed files of every atlas folder, as (path under the assets, bytes), in name order.</summary>
    public static IEnumerable<(string Relative, byte[] Bytes)> Pack(string assetsDir)
    {
        var folders = Directory.EnumerateDirectories(assetsDir, "*" + UIAtlasPacker.FolderSuffix, SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(assetsDir, d).Replace('\\', '/'))
            // Hidden folders are never packed, and an atlas folder inside another one is not a sprite.
            .Where(d => UIAtlasPacker.IsAtlasFolder(d) && !d.Split('/').Any(part => part.StartsWith('.')) && !Contains(d))
            .Order(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            PackedAtlas packed;
            try
            {
                packed = UIAtlasPacker.Pack(Path.Combine(assetsDir, folder));
            }
            catch (UIAtlasPackException e)
            {
                throw new PackException(e.Message, e);
            }
            var parent = Path.GetDirectoryName(folder)?.Replace('\\', '/') is { Length: > 0 } p ? p + "/" : "";
            yield return (parent + packed.TextureFileName, packed.Png.ToArray());
            yield return (parent + packed.SpriteListFileName, System.Text.Encoding.UTF8.GetBytes(packed.SpriteList));
        }
    }
}
