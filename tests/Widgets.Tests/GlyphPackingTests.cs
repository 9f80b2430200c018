using Tovra.Render.Ui;

namespace Tovra.Widgets.Tests;

/// <summary>The glyph page layout: every glyph gets its own padded place, and the page grows until all fit.</summary>
public sealed class GlyphPackingTests
{
    [Fact]
    public void The_page_grows_until_every_glyph_has_a_place()
    {
        // 40 glyphs of 150 × 180 px do not fit the square that their summed widths suggest.
        var sizes = Enumerable.Repeat((150, 180), 40).ToArray();
        var places = new (int X, int Y)[sizes.Length];
        var (width, height) = GlyphAtlas.Layout(sizes, places);
        Assert.True(width > 0 && height > 0);
        var p = GlyphAtlas.Padding;
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.InRange(places[i].X, p, width - sizes[i].Item1 - p);
            Assert.InRange(places[i].Y, p, height - sizes[i].Item2 - p);
            for (var j = 0; j < i; j++)
            {
                var apart = places[i].X >= places[j].X + sizes[j].Item1 + p || places[j].X >= places[i].X + sizes[i].Item1 + p
                    || places[i].Y >= places[j].Y + sizes[j].Item2 + p || places[j].Y >= places[i].Y + sizes[i].Item2 + p;
                Assert.True(apart, $"glyphs {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void More_glyphs_than_the_largest_page_holds_report_no_layout()
    {
        var sizes = Enumerable.Repeat((1000, 1000), 80).ToArray();
        Assert.Equal((0, 0), GlyphAtlas.Layout(sizes, new (int, int)[80]));
    }
}
