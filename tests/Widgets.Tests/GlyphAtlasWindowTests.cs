/*
 * Rasterises the characters of a text through the widget glyph source and checks that each one has
 * a usable quad with visible pixels under it. The glyph pages are textures, so a real window has
 * to be open first; the pages are then read back as images and searched pixel by pixel. Characters
 * are requested before the rebuild, and the rebuild comes before any page or glyph is read.
 */
using Raylib_cs;
using Tovra.Render.Ui;
using Tovra.Render.Widgets;
using Image = Raylib_cs.Image;

namespace Tovra.Widgets.Tests;

/// <summary>
/// Every character a label asks for must come out of the glyph pages with ink where its quad points: the
/// rasteriser's own packing dropped the last glyphs of a page at large sizes and for short character lists.
/// </summary>
[Collection("Engine")]
public sealed class GlyphAtlasWindowTests
{
    /// <summary>
    /// Mixes short and long character lists with small and large sizes; the last case asks for the
    /// most characters at 128 px.
    /// </summary>
    public static TheoryData<string, int> Labels => new()
    {
        { "Fever", 128 },
        { "Fever", 80 },
        { "Press start, sass less", 20 },
        { "Ws", 20 },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 20 },
        { "\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D", 30 },
        { "\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D", 128 },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 载入游戏资源한국어", 128 },
    };

    [WindowTheory]
    [MemberData(nameof(Labels))]
    public void Every_asked_character_is_packed_with_ink(string text, int size)
    {
        using var engine = TestEngine.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 200, "Tovra glyphs");
        try
        {
            // Declared inside the try, so the source is disposed before the finally block closes
            // the window its textures belong to.
            using var source = new WidgetGlyphSource(new FontLibrary());
            source.RequestCharacters(text, size);
            Assert.True(source.RebuildPending());
            var pages = new Image[source.PageCount];
            for (var p = 0; p < pages.Length; p++)
            {
                pages[p] = Raylib.LoadImageFromTexture(source.PageTexture(p));
            }
            try
            {
                // Walks runes, not chars, so a surrogate pair would be looked up as one code
                // point.
                foreach (var rune in text.EnumerateRunes())
                {
                    Assert.True(source.TryGetGlyph(rune.Value, size, out var glyph), $"U+{rune.Value:X4} has no glyph");
                    // At 20 px a glyph must advance by more than 2. This covers the space too,
                    // which is then excused from the ink check.
                    Assert.True(glyph.advance > size * 0.1f, $"U+{rune.Value:X4} advances {glyph.advance}");
                    if (rune.Value == ' ')
                    {
                        continue;
                    }
                    Assert.True(InkIn(pages[glyph.page], glyph) > 0, $"U+{rune.Value:X4} at {size} px has no ink in its page");
                }
            }
            finally
            {
                foreach (var page in pages)
                {
                    Raylib.UnloadImage(page);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Counts the clearly opaque pixels under a glyph's quad. The u coordinates carry the page
    /// number as a multiple of PageStride, which is subtracted to get a position within the page.
    /// Image rows count downwards, so the quad's top edge gives the first row. The range checks
    /// also demand a quad at least one pixel wide and high; an empty one fails there instead of
    /// counting as no ink.
    /// </summary>
    private static int InkIn(Image page, UIGlyph glyph)
    {
        var u0 = glyph.uvBottomLeft.x - (glyph.page * WidgetGlyphSource.PageStride);
        var u1 = glyph.uvTopRight.x - (glyph.page * WidgetGlyphSource.PageStride);
        int x0 = (int)(u0 * page.Width), x1 = (int)(u1 * page.Width);
        int y0 = (int)(glyph.uvTopRight.y * page.Height), y1 = (int)(glyph.uvBottomLeft.y * page.Height);
        Assert.InRange(x0, 0, page.Width);
        Assert.InRange(x1, x0 + 1, page.Width);
        Assert.InRange(y0, 0, page.Height);
        Assert.InRange(y1, y0 + 1, page.Height);
        var ink = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (Raylib.GetImageColor(page, x, y).A > 128)
                {
                    ink++;
                }
            }
        }
        return ink;
    }
}
