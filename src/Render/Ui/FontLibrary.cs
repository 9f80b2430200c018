using Tovra.Engine;

namespace Tovra.Render.Ui;

/// <summary>
/// The chain of faces that text draws from: for each character, the first face that has it. The chain
/// covers Latin (with Vietnamese), Cyrillic, Arabic presentation forms, Chinese, Japanese and Korean.
/// Files are looked for in the application's own "fonts" folder first, then in the system's Noto folders;
/// a missing file is reported once, and characters nobody has fall back to the rasteriser's built-in font.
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

    private readonly List<FontFace> faces = [];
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
            try
            {
                faces.Add(FontFace.Load(path, source.FaceIndex));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"UI font {path} could not be read: {e.Message}");
            }
        }
    }

    /// <summary>Chain files that were not found.</summary>
    public List<string> MissingFiles { get; } = [];

    public int FaceCount => faces.Count;

    internal FontFace this[int index] => faces[index];

    /// <summary>The index of the first face with the character, or -1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        if (faceOfCharacter.TryGetValue(codepoint, out var known))
        {
            return known;
        }
        var found = -1;
        for (var i = 0; i < faces.Count; i++)
        {
            if (faces[i].Coverage.Contains(codepoint))
            {
                found = i;
                break;
            }
        }
        faceOfCharacter[codepoint] = found;
        return found;
    }

    private static string[] DefaultFolders() =>
    [
        Path.Combine(AppContext.BaseDirectory, "fonts"),
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/truetype/dejavu",
    ];
}
