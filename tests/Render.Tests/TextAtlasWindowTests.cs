using Tovra.Render.Fonts;
using Tovra.Render.Ui;

namespace Tovra.Render.Tests;

/// <summary>
/// The engine UI's text at the sizes a 4K window asks for: every character of a short label must be
/// rasterised and placed ("Fever" lost its "v" and the progress label "JinDu" its "D" and "u" at 3840 × 2160).
/// </summary>
[Collection("Engine")]
public sealed class TextAtlasWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [WindowTheory]
    [InlineData("JinDu 65%", 200f)]
    [InlineData("Fever", 300f)]
    [InlineData("Fever", 20f)]
    [InlineData("\uFEE1\uFEF4\uFEA4\uFE98\uFEDF\uFE8D \uFEF1\uFEAD\uFE8E\uFE9F", 150f)]
    public void Every_character_of_a_large_label_has_a_placed_glyph(string text, float pixelSize)
    {
        Assert.NotNull(fixture.Window);
        using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
        var renderer = new TextRenderer(glyphs);
        renderer.Request(text, pixelSize);
        glyphs.RasterisePending();
        foreach (var rune in text.EnumerateRunes())
        {
            Assert.True(renderer.HasGlyph(rune.Value, pixelSize), $"U+{rune.Value:X4} at {pixelSize} px has no placed glyph");
        }
    }
}
