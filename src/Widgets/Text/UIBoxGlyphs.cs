using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// Glyph metrics without a font: every character a box half as wide as the size is tall (CJK a full square).
/// Runs without a window lay text out with it, so wrapping and sizes behave the same everywhere.
/// </summary>
public sealed class UIBoxGlyphs : IUIGlyphSource
{
    public void RequestCharacters(string text, int size)
    {
    }

    public bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph)
    {
        var w = codepoint >= 0x2E80 ? size : size * 0.5f;
        glyph = new UIGlyph
        {
            x0 = 0f,
            y0 = -size,
            x1 = w,
            y1 = 0f,
            advance = w,
            uvBottomLeft = Vector2.zero,
            uvTopRight = Vector2.one,
            page = 0,
        };
        return codepoint != 0xFFFD;
    }

    public float LineHeight(int size) => size * 1.2f;
}
