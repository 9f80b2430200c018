/*
 * Rasterises glyphs into pages with a window open, then checks them through WidgetGlyphSource, the
 * source the labels use. One test reads the page textures back and counts inked pixels inside each
 * glyph's UV rectangle. The other compares a glyph's place before and after many more characters
 * arrive, and the advances of a rasterising service with those of one that only measures.
 */
using Raylib_cs;
using Tovra.Render.Fonts;
using Tovra.Render.Widgets;
using Image = Raylib_cs.Image;

namespace Tovra.Widgets.Tests;

/// <summary>
/// Every character a label asks for must come out of the glyph pages with ink where its quad points (the
/// rasteriser's own packing once dropped the last glyphs of a page at large sizes and for short character lists),
/// and what was placed stays where it was.
/// </summary>
[Collection("Engine")]
public sealed class GlyphAtlasWindowTests
{
    /// <summary>
    /// Short and long lists at small and large sizes vary how full the pages get. The escaped
    /// strings are Arabic presentation forms, asked for by code point without a shaping step.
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
            using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
            var source = new WidgetGlyphSource(glyphs);
            // The order matters: characters are requested, then rasterised, then uploaded, and
            // only after that do the textures read back below hold their ink.
            source.RequestCharacters(text, size);
            glyphs.RasterisePending();
            glyphs.UploadPages();
            // Each page is copied to main memory once, before the loop over the characters; the
            // inner finally frees the copies while the window is still open.
            var pages = new Image[glyphs.PageCount];
            for (var p = 0; p < pages.Length; p++)
            {
                pages[p] = Raylib.LoadImageFromTexture(glyphs.PageTexture(p));
            }
            try
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    Assert.True(source.TryGetGlyph(rune.Value, size, out var glyph), $"U+{rune.Value:X4} has no glyph");
                    // The least advance grows with the size: 2 px at 20, 12.8 px at 128.
                    Assert.True(glyph.advance > size * 0.1f, $"U+{rune.Value:X4} advances {glyph.advance}");
                    // A space must advance but has nothing to draw, so it skips the ink check.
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

    [WindowFact]
    public void A_placed_glyph_keeps_its_place_while_more_characters_arrive_and_layout_matches_a_run_without_a_window()
    {
        using var engine = TestEngine.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 200, "Tovra glyphs");
        try
        {
            var fonts = new FontLibrary();
            using var windowed = new GlyphService(fonts, rasterise: true);
            using var headless = new GlyphService(fonts, rasterise: false);
            var source = new WidgetGlyphSource(windowed);
            // Fetched before the bulk request, so F already has its place when the other
            // characters come in.
            Assert.True(source.TryGetGlyph('F', 40, out var before));

            source.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 载入游戏资源한국어", 40);
            windowed.RasterisePending();

            Assert.True(source.TryGetGlyph('F', 40, out var after));
            // Quads built earlier keep these UVs, so a moved glyph would make them sample
            // something else.
            Assert.Equal((before.page, before.uvBottomLeft, before.uvTopRight), (after.page, after.uvBottomLeft, after.uvTopRight));
            // These characters each fit one UTF-16 unit, so walking chars gives whole code points.
            foreach (var cp in "Fever 载入 한국어 \uFEDF")
            {
                Assert.True(windowed.TryGetGlyph(cp, 33f, out var drawn));
                Assert.True(headless.TryGetGlyph(cp, 33f, out var measured));
                // Compared without tolerance: a layout measured without a window must not drift
                // from the drawn one.
                Assert.Equal(measured.Advance, drawn.Advance);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Turns the glyph's UV rectangle into pixels and counts those with alpha above 128, so faint
    /// edges do not pass as ink. V runs downwards in the page, which is why the top right corner
    /// gives the first row. The range checks reject a rectangle that leaves the page or is less
    /// than one pixel wide or high.
    /// </summary>
    private static int InkIn(Image page, UIGlyph glyph)
    {
        int x0 = (int)(glyph.uvBottomLeft.x * page.Width), x1 = (int)(glyph.uvTopRight.x * page.Width);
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
