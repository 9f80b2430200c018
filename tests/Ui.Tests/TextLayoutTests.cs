/*
 * Checks line breaking and widths without font files: a uniquely named folder that does not exist
 * leaves the library with no faces, so at size 20 each character advances by 10. The helper cuts
 * the text at each line's start and end offsets to compare plain strings.
 */
using Tovra.Render.Fonts;
using Tovra.Render.Ui;

namespace Tovra.Ui.Tests;

/// <summary>Line breaking, measured with the stand-in advance of half the font size that characters no face has get.</summary>
public sealed class TextLayoutTests
{
    private static TextRenderer Renderer() => new(new GlyphService(new FontLibrary([Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N"))]), rasterise: false));

    private static string[] Lines(string text, float maxWidth)
    {
        var renderer = Renderer();
        return [.. renderer.Layout(text, 20f, maxWidth).Select(l => text[l.Start..l.End])];
    }

    /// <summary>
    /// At width 75, "one two" takes 70 and fits while the whole text needs 130; "abcd" takes
    /// exactly 40, so a line may fill its limit.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 50f, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a\nb\r\n\nc", 1000f, new[] { "a", "b", "", "c" })]
    [InlineData("正在加载资源", 40f, new[] { "正在加载", "资源" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_feeds_spaces_and_between_cjk_characters(string text, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(text, maxWidth));

    [Fact]
    public void Overflow_keeps_one_line_and_widths_leave_out_the_space_at_a_break()
    {
        var renderer = Renderer();
        var lines = renderer.Layout("one two", 20f, 50f);
        // The text needs 70, over the limit of 50; each word is 3 × 10.
        Assert.Equal([30f, 30f], lines.Select(l => l.Width));
        Assert.Single(renderer.Layout("one two three four", 20f, float.PositiveInfinity));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_once()
    {
        var renderer = Renderer();
        var line = Assert.Single(renderer.Layout("a\U0001F600b", 20f, float.PositiveInfinity));
        // Three runes give 30; counting the four UTF-16 units would give 40.
        Assert.Equal(30f, line.Width);
    }
}
