namespace Tovra.Widgets;

/// <summary>
/// Where labels take glyphs from: the font chain of the backend (dynamic glyphs, rasterised as text asks for
/// them), or the box glyphs of a run without a window. Glyph pages are textures the backend binds by number.
/// </summary>
public interface IUIGlyphSource
{
    /// <summary>Makes the characters of <paramref name="text"/> available at <paramref name="size"/> (rasterised before the next draw).</summary>
    void RequestCharacters(string text, int size);

    /// <summary>The glyph of a character at a size; false when no font has it.</summary>
    bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(int size);
}
