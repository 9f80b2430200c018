using System.Globalization;
using System.Text;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// The toolkit's text printer: wraps text into the label's region, measures it and emits glyph quads (four
/// vertices each: upper-left, lower-left, lower-right, upper-right) from the dynamic font. A label copies
/// its settings into the static fields before each use. Positions start at the region's top-left corner
/// (0, 0) with y going down into negative values. Inline markup: [b] [/b] [i] [/i] [u] [/u] [s] [/s],
/// colours [rrggbb] or [rrggbbaa] and [-] to go back.
/// </summary>
public static class UITextPrinter
{
    public enum Alignment
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public static int fontSize = 16;
    public static FontStyle fontStyle = FontStyle.Normal;
    public static Alignment alignment = Alignment.Left;
    public static int spacingX;
    public static int spacingY;
    public static float regionWidth = 1000000f;
    public static float regionHeight = 1000000f;
    public static int maxLines;
    public static bool encoding = true;
    public static Color tint = Color.white;
    public static bool gradient;
    public static Color gradientTop = Color.white;
    public static Color gradientBottom = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Slant of italic dynamic-font glyphs in local units.</summary>
    public static float XieDu;

    public static bool hasEmojis;
    public static EmojiProvider? emojiProvider;
    public static EmojiAlignment emojiAlignment = EmojiAlignment.Top;

    private static readonly StringBuilder Wrapped = new();
    private static readonly List<Color> ColorStack = [];

    /// <summary>Line advance without emojis.</summary>
    public static float finalLineHeight => UIFont.glyphSource.LineHeight(fontSize) + spacingY;

    /// <summary>Side of an emoji's square.</summary>
    public static float emojiSize => Mathf.Round(fontSize * 1.25f);

    private static bool emojisOn => hasEmojis && emojiProvider is not null;

    public static void Reset()
    {
        fontSize = 16;
        fontStyle = FontStyle.Normal;
        alignment = Alignment.Left;
        spacingX = 0;
        spacingY = 0;
        regionWidth = 1000000f;
        regionHeight = 1000000f;
        maxLines = 0;
        encoding = true;
        tint = Color.white;
        gradient = false;
        XieDu = 0f;
        hasEmojis = false;
        emojiProvider = null;
        emojiAlignment = EmojiAlignment.Top;
    }

    /// <summary>Asks the font for every character of the text.</summary>
    public static void Prepare(string text) => UIFont.glyphSource.RequestCharacters(text, fontSize);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines that fit <see cref="regionWidth"/> (after spaces, or between CJK
    /// characters, or inside a word too long for a line) and keeps as many lines as fit <see cref="regionHeight"/>
    /// and <see cref="maxLines"/>. Returns false when something was cut.
    /// </summary>
    public static bool WrapText(string text, out string finalText)
    {
        Wrapped.Clear();
        var fits = true;
        var lineHeight = finalLineHeight;
        var maxLineCount = lineHeight > 0f ? Math.Max(1, (int)((regionHeight + spacingY + 0.01f) / lineHeight)) : int.MaxValue;
        if (maxLines > 0)
        {
            maxLineCount = Math.Min(maxLineCount, maxLines);
        }
        var lineCount = 1;
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var i = 0;
        while (i < text.Length)
        {
            var at = i;
            var advance = NextAdvance(text, ref i, out var cp);
            if (cp == '\n')
            {
                if (++lineCount > maxLineCount)
                {
                    fits = false;
                    break;
                }
                Wrapped.Append(text, lineStart, i - lineStart);
                lineStart = i;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            if (cp != ' ' && width + advance > regionWidth + 0.01f && at > lineStart)
            {
                var cut = lastBreak > lineStart ? lastBreak : at;
                if (++lineCount > maxLineCount)
                {
                    Wrapped.Append(text, lineStart, at - lineStart);
                    fits = false;
                    lineStart = text.Length;
                    break;
                }
                Wrapped.Append(text, lineStart, cut - lineStart).Append('\n');
                // A space at the break is dropped.
                lineStart = cut < text.Length && text[cut] == ' ' ? cut + 1 : cut;
                width = MeasureRange(text, lineStart, i);
                lastBreak = -1;
                continue;
            }
            width += advance;
            if (cp == ' ' || cp >= 0x2E80)
            {
                lastBreak = cp == ' ' ? at : i;
            }
        }
        if (lineStart < text.Length)
        {
            Wrapped.Append(text, lineStart, text.Length - lineStart);
        }
        finalText = Wrapped.ToString();
        return fits;
    }

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public static Vector2 CalculatePrintedSize(string text) => CalculatePrintedSize(text, text);

    /// <summary>Width of the widest line and the height of all lines of characters held in a buffer (no emojis).</summary>
    public static Vector2 CalculatePrintedSize(ReadOnlySpan<char> text) => CalculatePrintedSize(text, null);

    private static Vector2 CalculatePrintedSize(ReadOnlySpan<char> text, string? source)
    {
        if (text.IsEmpty)
        {
            return Vector2.zero;
        }
        var maxWidth = 0f;
        var height = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = LineEnd(text, start);
            maxWidth = Mathf.Max(maxWidth, MeasureRange(text, source, start, end));
            height += LineHeightOf(text, source, start, end);
            start = end + 1;
        }
        return new Vector2(Mathf.Ceil(maxWidth), Mathf.Ceil(height - spacingY));
    }

    /// <summary>Emits the glyph quads of <paramref name="text"/> (emoji sequences leave room and print nothing here).</summary>
    public static void Print(string text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols) => Emit(text, text, verts, uvs, cols, null, glyphs: true);

    /// <summary>As <see cref="Print(string, List{Vector3}, List{Vector2}, List{Color})"/>, with each vertex's glyph page.</summary>
    internal static void Print(string text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<int> pages) => Emit(text, text, verts, uvs, cols, pages, glyphs: true);

    internal static void Print(ReadOnlySpan<char> text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<int> pages) => Emit(text, null, verts, uvs, cols, pages, glyphs: true);

    /// <summary>Emits the glyph quads of characters held in a buffer, so a changing text needs no string of its own (no emojis).</summary>
    public static void Print(ReadOnlySpan<char> text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols) => Emit(text, null, verts, uvs, cols, null, glyphs: true);

    /// <summary>Emits one quad per emoji sequence of <paramref name="text"/>, with the sprite's texture coordinates.</summary>
    public static void PrintEmojis(string text, List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        if (emojisOn)
        {
            Emit(text, text, verts, uvs, cols, null, glyphs: false);
        }
    }

    /// <summary>Moves the vertices from <paramref name="start"/> up to <paramref name="end"/> down by the alignment's share of the line's extra height.</summary>
    public static void EmojiAlign(List<Vector3> verts, int start, int end, float maxLineHeight)
    {
        var offset = emojiAlignment switch
        {
            EmojiAlignment.Center => (maxLineHeight - finalLineHeight) * 0.5f,
            EmojiAlignment.Bottom => maxLineHeight - finalLineHeight,
            _ => 0f,
        };
        if (offset == 0f)
        {
            return;
        }
        for (var i = start; i < end && i < verts.Count; i++)
        {
            var v = verts[i];
            v.y -= offset;
            verts[i] = v;
        }
    }

    // The text is read from the span; emoji sequences are matched in emojiSource, the string the span was taken from (none: no emojis).
    private static void Emit(ReadOnlySpan<char> text, string? emojiSource, List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<int>? pages, bool glyphs)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var source = UIFont.glyphSource;
        var slant = fontStyle == FontStyle.Italic ? XieDu : 0f;
        ColorStack.Clear();
        ColorStack.Add(tint);
        var y = 0f;
        var start = 0;
        var emojiAtlas = emojiProvider?.atlas;
        while (start <= text.Length)
        {
            var end = LineEnd(text, start);
            var lineWidth = MeasureRange(text, emojiSource, start, end);
            var x = alignment switch
            {
                Alignment.Center => Mathf.Round((regionWidth - lineWidth) * 0.5f),
                Alignment.Right => regionWidth - lineWidth,
                _ => 0f,
            };
            if (regionWidth > 100000f)
            {
                x = 0f;
            }
            var lineHeight = LineHeightOf(text, emojiSource, start, end);
            var lineFirstVertex = verts.Count;
            var i = start;
            while (i < end)
            {
                if (encoding && text[i] == '[' && SkipMarkup(text, ref i, end))
                {
                    continue;
                }
                if (emojisOn && emojiSource is not null && emojiProvider!.MatchEmoji(emojiSource, i) is { } symbol)
                {
                    if (!glyphs)
                    {
                        AddEmoji(verts, uvs, cols, emojiAtlas, symbol, x, y);
                    }
                    x += emojiSize + spacingX;
                    i += symbol.length;
                    continue;
                }
                var cp = Next(text, ref i);
                if (!source.TryGetGlyph(cp, fontSize, out var g))
                {
                    if (cp != ' ')
                    {
                        WidgetLog.Once("glyph", $"No UI font has a glyph for U+{cp:X4}; it (and any other such character) prints as a gap.");
                    }
                    x += fontSize * 0.5f;
                    continue;
                }
                if (glyphs && cp != ' ' && g.x1 > g.x0)
                {
                    var c = ColorStack[^1];
                    var top = gradient ? c * gradientTop : c;
                    var bottom = gradient ? c * gradientBottom : c;
                    var left = x + g.x0;
                    var right = x + g.x1;
                    var upper = y + g.y1;
                    var lower = y + g.y0;
                    verts.Add(new Vector3(left - slant, upper, 0f));
                    verts.Add(new Vector3(left + slant, lower, 0f));
                    verts.Add(new Vector3(right + slant, lower, 0f));
                    verts.Add(new Vector3(right - slant, upper, 0f));
                    uvs.Add(new Vector2(g.uvBottomLeft.x, g.uvTopRight.y));
                    uvs.Add(g.uvBottomLeft);
                    uvs.Add(new Vector2(g.uvTopRight.x, g.uvBottomLeft.y));
                    uvs.Add(g.uvTopRight);
                    cols.Add(top);
                    cols.Add(bottom);
                    cols.Add(bottom);
                    cols.Add(top);
                    if (pages is not null)
                    {
                        var page = Math.Max(g.page, 0);
                        pages.Add(page);
                        pages.Add(page);
                        pages.Add(page);
                        pages.Add(page);
                    }
                }
                x += g.advance + spacingX;
            }
            if (hasEmojis && Mathf.Abs(lineHeight - finalLineHeight) > 0.001f)
            {
                EmojiAlign(verts, lineFirstVertex, verts.Count, lineHeight);
            }
            y -= lineHeight;
            start = end + 1;
        }
    }

    private static void AddEmoji(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, UIAtlas? atlas, UITextSymbol symbol, float x, float y)
    {
        var sprite = atlas?.GetSprite(symbol.spriteName);
        var texture = atlas?.texture;
        if (sprite is null || texture is null || texture.width == 0)
        {
            return;
        }
        var s = emojiSize;
        var u0 = (float)sprite.x / texture.width;
        var v0 = (float)sprite.y / texture.height;
        var u1 = (float)(sprite.x + sprite.width) / texture.width;
        var v1 = (float)(sprite.y + sprite.height) / texture.height;
        verts.Add(new Vector3(x, y, 0f));
        verts.Add(new Vector3(x, y - s, 0f));
        verts.Add(new Vector3(x + s, y - s, 0f));
        verts.Add(new Vector3(x + s, y, 0f));
        uvs.Add(new Vector2(u0, v1));
        uvs.Add(new Vector2(u0, v0));
        uvs.Add(new Vector2(u1, v0));
        uvs.Add(new Vector2(u1, v1));
        var c = new Color(1f, 1f, 1f, tint.a);
        for (var k = 0; k < 4; k++)
        {
            cols.Add(c);
        }
    }

    private static int LineEnd(ReadOnlySpan<char> text, int start)
    {
        var end = text[start..].IndexOf('\n');
        return end < 0 ? text.Length : start + end;
    }

    private static float LineHeightOf(ReadOnlySpan<char> text, string? source, int start, int end)
    {
        var h = finalLineHeight;
        if (emojisOn && source is not null)
        {
            for (var i = start; i < end; i++)
            {
                if (text[i] == '[' && emojiProvider!.MatchEmoji(source, i) is not null)
                {
                    return Mathf.Max(h, emojiSize + spacingY);
                }
            }
        }
        return h;
    }

    private static float MeasureRange(string text, int start, int end) => MeasureRange(text, text, start, end);

    private static float MeasureRange(ReadOnlySpan<char> text, string? source, int start, int end)
    {
        var width = 0f;
        var i = start;
        while (i < end)
        {
            width += NextAdvance(text, source, ref i, out var cp);
            if (cp == '\n')
            {
                break;
            }
        }
        return width;
    }

    /// <summary>The advance of the next printable item (a character, or a whole emoji sequence; markup advances nothing).</summary>
    private static float NextAdvance(string text, ref int i, out int cp) => NextAdvance(text, text, ref i, out cp);

    private static float NextAdvance(ReadOnlySpan<char> text, string? source, ref int i, out int cp)
    {
        if (encoding && text[i] == '[')
        {
            var at = i;
            if (SkipMarkup(text, ref i, text.Length, apply: false))
            {
                cp = 0;
                return 0f;
            }
            i = at;
        }
        if (emojisOn && source is not null && text[i] == '[' && emojiProvider!.MatchEmoji(source, i) is { } symbol)
        {
            i += symbol.length;
            cp = 0xFFFC;
            return emojiSize + spacingX;
        }
        cp = Next(text, ref i);
        if (cp == '\n')
        {
            return 0f;
        }
        return UIFont.glyphSource.TryGetGlyph(cp, fontSize, out var g) ? g.advance + spacingX : fontSize * 0.5f;
    }

    /// <summary>Steps over one markup tag at <paramref name="i"/>; with <paramref name="apply"/>, colour tags change the colour stack.</summary>
    private static bool SkipMarkup(ReadOnlySpan<char> text, ref int i, int end, bool apply = true)
    {
        var found = text[i..].IndexOf(']');
        var close = found < 0 ? -1 : i + found;
        if (close < 0 || close >= end)
        {
            return false;
        }
        var tag = text.Slice(i + 1, close - i - 1);
        switch (tag)
        {
            case "b" or "/b" or "i" or "/i" or "u" or "/u" or "s" or "/s":
                i = close + 1;
                return true;
            case "-":
                if (apply && ColorStack.Count > 1)
                {
                    ColorStack.RemoveAt(ColorStack.Count - 1);
                }
                i = close + 1;
                return true;
        }
        if ((tag.Length == 6 || tag.Length == 8) && uint.TryParse(tag, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            if (apply)
            {
                var c = tag.Length == 6
                    ? new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f)
                    : new Color(((rgb >> 24) & 0xFF) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
                ColorStack.Add(c * tint);
            }
            i = close + 1;
            return true;
        }
        return false;
    }

    /// <summary>The next code point; a lone surrogate reads as U+FFFD and is stepped over.</summary>
    internal static int Next(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
        {
            consumed = Math.Max(consumed, 1);
            rune = Rune.ReplacementChar;
        }
        i += consumed;
        return rune.Value;
    }
}
