using Raylib_cs;

namespace Tovra.Render.Ui;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised into one texture. Characters are asked for as
/// text needs them; the atlas is rebuilt with the grown character list before the next draw, so a
/// steady frame neither rasterises nor allocates.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly FontFace face;
    private readonly List<int> characters = [];
    private readonly HashSet<int> wanted = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private Font font;
    private bool loaded;

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        this.face = face;
        PixelSize = pixelSize;
    }

    public int PixelSize { get; }

    public bool NeedsRebuild { get; private set; }

    public Font Font => font;

    public int CharacterCount => characters.Count;

    public void Request(int codepoint)
    {
        if (wanted.Add(codepoint))
        {
            characters.Add(codepoint);
            NeedsRebuild = true;
        }
    }

    public void Rebuild()
    {
        if (!NeedsRebuild)
        {
            return;
        }
        NeedsRebuild = false;
        Unload();
        var list = PaddedForPacking(characters);
        font = Raylib.LoadFontFromMemory(face.FileType, face.Data, PixelSize, list, list.Length);
        loaded = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex[font.Glyphs[i].Value] = i;
        }
    }

    /// <summary>Where the glyph sits in the texture and how it is placed on the line, at the atlas size.</summary>
    public bool TryGetGlyph(int codepoint, out Rectangle source, out GlyphInfo info)
    {
        if (loaded && glyphIndex.TryGetValue(codepoint, out var index))
        {
            source = font.Recs[index];
            info = font.Glyphs[index];
            return true;
        }
        source = default;
        info = default;
        return false;
    }

    public void Dispose() => Unload();

    /// <summary>
    /// The rasteriser sizes its texture from the glyph count, which is too small for a few large glyphs
    /// (a title at 128 px lost its last letters); repeating a short list makes room, and the repeats
    /// only cost texture space.
    /// </summary>
    private static int[] PaddedForPacking(List<int> characters)
    {
        const int MinimumForPacking = 32;
        if (characters.Count == 0 || characters.Count >= MinimumForPacking)
        {
            return [.. characters];
        }
        var list = new int[MinimumForPacking];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = characters[i % characters.Count];
        }
        return list;
    }

    private void Unload()
    {
        if (loaded)
        {
            Raylib.UnloadFont(font);
            loaded = false;
        }
    }
}
