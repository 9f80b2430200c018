using Tovra.Engine;
using Tovra.Render.Fonts;
using Tovra.Render.Widgets;

namespace Tovra.Widgets.Tests;

/// <summary>
/// Without a window the labels measure with the font files' metrics, as the host gives the toolkit, so headless
/// tests see the widths the window draws (box glyphs made "iiii" as wide as "WWWW"). The other widget tests keep
/// the box glyphs on purpose: their sizes are round numbers that do not move with the installed fonts.
/// </summary>
[Collection("Engine")]
public sealed class HeadlessFontMetricsTests
{
    [Fact]
    public void A_label_without_a_window_is_as_wide_as_its_glyphs_are_in_the_font()
    {
        using var engine = TestEngine.Start();
        var fonts = new FontLibrary();
        Assert.True(fonts.FaceCount > 0, "no UI font is installed (fonts-noto-core)");
        using var glyphs = new GlyphService(fonts, rasterise: false);
        WidgetGlyphSource.Install(glyphs);
        var panel = WidgetFixture.Panel();
        var narrow = Label(panel, "iiii");
        var wide = Label(panel, "WWWW");

        engine.Step();

        var expected = 4 * glyphs.Advance('W', 20);
        Assert.InRange(wide.printedSize.x, expected - 1f, expected + 1f);
        Assert.True(narrow.printedSize.x < wide.printedSize.x / 2f, $"'iiii' is {narrow.printedSize.x} wide, 'WWWW' {wide.printedSize.x}");
        Assert.Equal(Mathf.Ceil(GlyphService.LineHeight(20)), wide.printedSize.y);
    }

    private static UILabel Label(UIPanel panel, string text)
    {
        var label = WidgetFixture.Add<UILabel>(panel, text, width: 400, height: 200);
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.fontSize = 20;
        label.text = text;
        return label;
    }
}
