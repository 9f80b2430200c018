using System.Text;
using Raylib_cs;
using Tovra.Engine;
using RColor = Raylib_cs.Color;
using RVector2 = System.Numerics.Vector2;

namespace Tovra.Render.Ui;

/// <summary>Lays out and draws text from the font chain, one glyph atlas per face and size step.</summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Atlas sizes; text is drawn from the next size up and scaled down.</summary>
    private static readonly int[] SizeSteps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    /// <summary>Line advance per pixel of font size (the rasteriser fits ascent to descent into the size).</summary>
    private const float LineHeightFactor = 1.08f;

    private readonly FontLibrary library;
    private readonly Dictionary<long, GlyphAtlas> atlases = [];
    private readonly List<GlyphAtlas> atlasList = [];
    private readonly List<TextLine> lines = [];

    public TextRenderer(FontLibrary library)
    {
        this.library = library;
    }

    /// <summary>Characters of the last drawn frame that no face had.</summary>
    public int MissingGlyphs { get; private set; }

    public int AtlasCount => atlasList.Count;

    public static float LineHeight(float pixelSize, float lineSpacing) => pixelSize * LineHeightFactor * lineSpacing;

    public void BeginFrame() => MissingGlyphs = 0;

    /// <summary>Asks the atlases for every character of <paramref name="text"/>.</summary>
    public void Request(string text, float pixelSize)
    {
        var span = text.AsSpan();
        for (var i = 0; i < span.Length;)
        {
            var cp = Next(span, ref i);
            if (cp is '\n' or '\r')
            {
                continue;
            }
            var face = library.FaceFor(cp);
            if (face >= 0)
            {
                Atlas(face, Step(FaceSize(face, pixelSize))).Request(cp);
            }
        }
    }

    /// <summary>Rasterises the characters asked for since the last frame.</summary>
    public void RebuildAtlases()
    {
        foreach (var atlas in atlasList)
        {
            atlas.Rebuild();
        }
    }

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

    public void Dispose()
    {
        foreach (var atlas in atlasList)
        {
            atlas.Dispose();
        }
        atlasList.Clear();
        atlases.Clear();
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
            var face = library.FaceFor(cp);
            if (face < 0)
            {
                if (cp != ' ')
                {
                    MissingGlyphs++;
                }
                Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), cp, new RVector2(x, y), pixelSize, color);
                x += pixelSize * 0.5f;
                continue;
            }
            var faceSize = FaceSize(face, pixelSize);
            var atlas = Atlas(face, Step(faceSize));
            var scale = faceSize / atlas.PixelSize;
            var baselineShift = BaselineShift(face, pixelSize);
            if (!atlas.TryGetGlyph(cp, out var source, out var info))
            {
                MissingGlyphs++;
                x += pixelSize * 0.5f;
                continue;
            }
            var padding = GlyphAtlas.Padding;
            var src = new Rectangle(source.X - padding, source.Y - padding, source.Width + (2 * padding), source.Height + (2 * padding));
            var dst = new Rectangle(x + ((info.OffsetX - padding) * scale), y + baselineShift + ((info.OffsetY - padding) * scale), src.Width * scale, src.Height * scale);
            if (cp != ' ')
            {
                Raylib.DrawTexturePro(atlas.Texture, src, dst, RVector2.Zero, 0f, color);
            }
            x += (info.AdvanceX != 0 ? info.AdvanceX : source.Width) * scale;
        }
    }

    /// <summary>Whether the character has a rasterised glyph with a place in its atlas (a space needs no ink).</summary>
    internal bool HasGlyph(int cp, float pixelSize)
    {
        var face = library.FaceFor(cp);
        return face >= 0
            && Atlas(face, Step(FaceSize(face, pixelSize))).TryGetGlyph(cp, out var source, out _)
            && (cp == ' ' || (source.Width > 0 && source.Height > 0));
    }

    private float Advance(int cp, float pixelSize)
    {
        var face = library.FaceFor(cp);
        if (face < 0)
        {
            return pixelSize * 0.5f;
        }
        var faceSize = FaceSize(face, pixelSize);
        var atlas = Atlas(face, Step(faceSize));
        return atlas.TryGetGlyph(cp, out var source, out var info)
            ? (info.AdvanceX != 0 ? info.AdvanceX : source.Width) * (faceSize / atlas.PixelSize)
            : pixelSize * 0.5f;
    }

    /// <summary>
    /// The rasteriser size that gives face <paramref name="face"/> the same em as the first face at
    /// <paramref name="pixelSize"/>: faces with tall line boxes (Arabic) would otherwise come out small.
    /// </summary>
    private float FaceSize(int face, float pixelSize) => face == 0 ? pixelSize : pixelSize * library[face].HeightPerEm / library[0].HeightPerEm;

    /// <summary>Moves a face's glyphs down so its baseline meets the first face's baseline.</summary>
    private float BaselineShift(int face, float pixelSize)
    {
        if (face == 0)
        {
            return 0f;
        }
        var reference = library[0];
        return pixelSize / reference.HeightPerEm * (reference.AscentPerEm - library[face].AscentPerEm);
    }

    private GlyphAtlas Atlas(int face, int size)
    {
        var key = ((long)face << 32) | (uint)size;
        if (!atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(library[face], size);
            atlases.Add(key, atlas);
            atlasList.Add(atlas);
        }
        return atlas;
    }

    private static int Step(float pixelSize)
    {
        foreach (var step in SizeSteps)
        {
            if (step >= pixelSize)
            {
                return step;
            }
        }
        return SizeSteps[^1];
    }

    private static int Next(ReadOnlySpan<char> span, ref int i)
    {
        if (Rune.DecodeFromUtf16(span[i..], out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
        {
            consumed = Math.Max(consumed, 1);
            rune = Rune.ReplacementChar;
        }
        i += consumed;
        return rune.Value;
    }

    private static int TrimEnd(ReadOnlySpan<char> span, int start, int end)
    {
        while (end > start && span[end - 1] is ' ' or '\r')
        {
            end--;
        }
        return end;
    }
}
