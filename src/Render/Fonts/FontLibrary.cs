using Tovra.Engine;

namespace Tovra.Render.Fonts;

/// <summary>
/// The chain of faces that text draws from: for each character, the first face that has it. The chain
/// covers Latin (with Vietnamese), Cyrillic, Arabic presentation forms, Chinese, Japanese and Korean.
/// Files are looked for in the application's own "fonts" folder first, then in the system's Noto folders;
/// a missing file is reported once, and characters nobody has fall back to the rasteriser's built-in font.
/// A face's file is read the first time a character is looked for in it, so text in Latin letters never pays
/// for the large CJK collection.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Latin, Greek and Cyrillic first, then Arabic, then the CJK face (simplified Chinese forms; it has traditional, kana and Hangul too).</summary>
    private static readonly FontSource[] Chain =
    [
        new("NotoSans-Regular.ttf", 0, "fonts-noto-core"),
        new("NotoSansArabic-Regular.ttf", 0, "fonts-noto-core"),
        new("NotoSansCJK-Regular.ttc", 2, "fonts-noto-cjk"),
        new("DejaVuSans.ttf", 0, "fonts-dejavu-core"),
    ];

    private readonly List<(string Path, int FaceIndex)> files = [];
    private readonly FontFace?[] faces;
    private readonly bool[] tried;
    private readonly Dictionary<int, int> faceOfCharacter = [];

    public FontLibrary(IEnumerable<string>? searchFolders = null)
    {
        var folders = searchFolders?.ToArray() ?? DefaultFolders();
        foreach (var source in Chain)
        {
            var path = folders.Select(folder => Path.Combine(folder, source.FileName)).FirstOrDefault(File.Exists);
            if (path is null)
            {
                MissingFiles.Add(source.FileName);
                if (source.Package != "fonts-dejavu-core")
                {
                    Log.Warning($"UI font {source.FileName} not found (install the Debian package {source.Package} or put the file in a 'fonts' folder beside the application); its characters fall back to other fonts.");
                }
                continue;
            }
            files.Add((path, source.FaceIndex));
        }
        faces = new FontFace?[files.Count];
        tried = new bool[files.Count];
    }

    /// <summary>Chain files that were not found.</summary>
    public List<string> MissingFiles { get; } = [];

    /// <summary>Faces found (read or not yet).</summary>
    public int FaceCount => files.Count;

    /// <summary>Faces whose files have been read so far.</summary>
    public int LoadedFaceCount => faces.Count(f => f is not null);

    /// <summary>Face <paramref name="index"/> (of those found), read on first use; null when its file could not be read.</summary>
    internal FontFace? this[int index] => Face(index);

    /// <summary>The index of the first face with the character, or -1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        if (faceOfCharacter.TryGetValue(codepoint, out var known))
        {
            return known;
        }
        var found = -1;
        for (var i = 0; i < files.Count; i++)
        {
            if (Face(i) is { } face && face.Has(codepoint))
            {
                found = i;
                break;
            }
        }
        faceOfCharacter[codepoint] = found;
        return found;
    }

    private FontFace? Face(int index)
    {
        if (!tried[index])
        {
            tried[index] = true;
            var (path, faceIndex) = files[index];
            try
            {
                faces[index] = FontFace.Load(path, faceIndex);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"UI font {path} could not be read: {e.Message}");
            }
        }
        return faces[index];
    }

    private static string[] DefaultFolders() =>
    [
        Path.Combine(AppContext.BaseDirectory, "fonts"),
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype/dejavu",
    ];
}
