using Tovra.Render.Fonts;
using Tovra.Widgets;

namespace Tovra.Render.Widgets;

/// <summary>
/// The labels' glyphs from the <see cref="GlyphService"/>: the font files' metrics with or without a window, and
/// with one the glyphs' places on the service's pages (the page in <see cref="UIGlyph.page"/>, the texture
/// coordinates within it). The host hands it to the toolkit (<see cref="Install"/>) before any label prints.
/// </summary>
public sealed class WidgetGlyphSource(GlyphService glyphs) : IUIGlyphSource
{
    public GlyphService Glyphs { get; } = glyphs;

    /// <summary>Makes the service the labels' glyph source.</summary>
    public static WidgetGlyphSource Install(GlyphService glyphs)
    {
        var source = new WidgetGlyphSource(glyphs);
        UIFont.glyphSource = source;
        UILabel.MarkAllAsChanged();
        return source;
    }

    public void RequestCharacters(string text, int size) => Glyphs.Request(text, size);

    public bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph)
    {
        glyph = default;
        if (!Glyphs.TryGetGlyph(codepoint, size, out var quad))
        {
            return false;
        }
        glyph.advance = quad.Advance;
        glyph.x0 = quad.X;
        glyph.x1 = quad.X + quad.Width;
        // The toolkit's y is up from the line's top edge.
        glyph.y1 = -quad.Top;
        glyph.y0 = -(quad.Top + quad.Height);
        glyph.page = quad.Page;
        if (quad.Page >= 0 && quad.HasInk)
        {
            var side = (float)Glyphs.PageSide(quad.Page);
            var s = quad.Source;
            glyph.uvBottomLeft = new Tovra.Engine.Vector2(s.X / side, (s.Y + s.Height) / side);
            glyph.uvTopRight = new Tovra.Engine.Vector2((s.X + s.Width) / side, s.Y / side);
        }
        else if (Glyphs.Rasterises)
        {
            // Nothing to draw (a space, or a glyph with no place): the quad is empty and is left out.
            glyph.x1 = glyph.x0;
        }
        return true;
    }

    public float LineHeight(int size) => GlyphService.LineHeight(size);
}
