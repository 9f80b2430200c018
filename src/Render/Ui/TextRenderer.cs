using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Fonts;
using RColor = Raylib_cs.Color;
using RVector2 = System.Numerics.Vector2;

namespace Tovra.Render.Ui;

/// <summary>Lays out and draws the engine UI's text with the glyphs of the <see cref="GlyphService"/>.</summary>
internal sealed class TextRenderer
{
    private readonly GlyphService glyphs;
    private readonly List<TextLine> lines = [];

    public TextRenderer(GlyphService glyphs)
    {
        this.glyphs = glyphs;
    }

    /// <summary>Characters of the last drawn frame that no face had.</summary>
    public int MissingGlyphs { get; private set; }

    public static float LineHeight(float pixelSize, float lineSpacing) => GlyphService.LineHeight(pixelSize, lineSpacing);

    public void BeginFrame() => MissingGlyphs = 0;

    /// <summary>Asks for every character of <paramref name="text"/>, to be rasterised before drawing.</summary>
    public void Request(string text, float pixelSize) => glyphs.Request(text, pixelSize);

    /// <summary>Draws <paramref name="text"/> inside the pixel rectangle (y down) with the given alignment and wrapping.</summary>
    public void Draw(string text, Rectangle area, float pixelSize, RColor color, TextAnchor alignment, bool wrap, float lineSpacing)
    {
        Layout(text, pixelSize, wrap ? area.Width : float.PositiveInfinity);
        var lineHeight = LineHeight(pixelSize, lineSpacing);
        var blockHeight = (lines.Count - 1) * lineHeight + LineHeight(pixelSize, 1f);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y = area.Y + ((area.Height - blockHeight) * row * 0.5f);
        foreach (var line in lines)
        {
            var x = area.X + ((area.Width - line.Width) * column * 0.5f);
            DrawLine(text, line, x, y, pixelSize, color);
            y += lineHeight;
        }
    }

    /// <summary>Breaks the text into lines at line feeds and, when it would pass <paramref name="maxWidth"/>, after spaces or between CJK characters.</summary>
    internal List<TextLine> Layout(string text, float pixelSize, float maxWidth)
    {
        lines.Clear();
        var span = text.AsSpan();
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;
        var widthAtBreak = 0f;
        var widthBeforeBreak = 0f;
        for (var i = 0; i < span.Length;)
        {
            var at = i;
            var cp = Next(span, ref i);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(span, lineStart, at), width));
                lineStart = i;
                width = 0f;
                breakAt = -1;
                continue;
            }
            if (cp == '\r')
            {
                continue;
            }
            var advance = Advance(cp, pixelSize);
            // A space never starts a new line; it only marks where one may start.
            if (cp != ' ' && width + advance > maxWidth && at > lineStart)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, TrimEnd(span, lineStart, breakAt), widthBeforeBreak));
                    lineStart = breakAt;
                    width -= widthAtBreak;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, at, width));
                    lineStart = at;
                    width = 0f;
                }
                breakAt = -1;
            }
            width += advance;
            if (cp == ' ' || cp >= 0x2E80)
            {
                breakAt = i;
                widthAtBreak = width;
                widthBeforeBreak = cp == ' ' ? width - advance : width;
            }
        }
        lines.Add(new TextLine(lineStart, span.Length, width));
        return lines;
    }

    private void DrawLine(string text, TextLine line, float x, float y, float pixelSize, RColor color)
    {
        var span = text.AsSpan(0, line.End);
        for (var i = line.Start; i < span.Length;)
        {
            var cp = Next(span, ref i);
            if (cp == '\r')
            {
                continue;
            }
            if (!glyphs.TryGetGlyph(cp, pixelSize, out var glyph))
            {
                if (cp != ' ')
                {
                    MissingGlyphs++;
                }
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), cp, new RVector2(x, y), pixelSize, color);
                x += pixelSize * 0.5f;
                continue;
            }
            if (glyph.HasInk)
            {
                var dst = new Rectangle(x + glyph.X, y + glyph.Top, glyph.Width, glyph.Height);
                Raylib.DrawTexturePro(glyphs.PageTexture(glyph.Page), glyph.Source, dst, RVector2.Zero, 0f, color);
            }
            else if (cp != ' ' && glyph.Page < 0)
            {
                MissingGlyphs++;
            }
            x += glyph.Advance;
        }
    }

    /// <summary>Whether the character has a rasterised glyph with a place on a page (a space needs no ink).</summary>
    internal bool HasGlyph(int cp, float pixelSize) => glyphs.TryGetGlyph(cp, pixelSize, out var glyph) && (cp == ' ' || glyph.HasInk);

    private float Advance(int cp, float pixelSize) => glyphs.Advance(cp, pixelSize);

    private static int Next(ReadOnlySpan<char> span, ref int i) => GlyphService.NextCodepoint(span, ref i);

    private static int TrimEnd(ReadOnlySpan<char> span, int start, int end)
    {
        while (end > start && span[end - 1] is ' ' or '\r')
        {
            end--;
        }
        return end;
    }
}
