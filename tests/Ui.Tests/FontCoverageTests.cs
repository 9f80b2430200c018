/*
 * Checks which face a font library picks for a code point; the result is a face index, with -1 for
 * none. Two tests use the library's default folders and so depend on the fonts found there, while
 * the third points at a folder that does not exist.
 */
using Tovra.Render.Fonts;
using Tovra.Scenes.Ui;

namespace Tovra.Ui.Tests;

public sealed class FontCoverageTests
{
    [Fact]
    public void Every_character_of_the_boot_language_lines_has_a_face()
    {
        var fonts = new FontLibrary();
        Assert.DoesNotContain(fonts.MissingFiles, f => f.StartsWith("Noto", StringComparison.Ordinal));
        foreach (var (language, line) in UiDemoScene.Lines)
        {
            // Runes rather than chars, so a surrogate pair is looked up as one code point.
            foreach (var rune in line.EnumerateRunes())
            {
                Assert.True(fonts.FaceFor(rune.Value) >= 0, $"{language}: no font has U+{rune.Value:X4}");
            }
        }
    }

    [Fact]
    public void Characters_go_to_the_first_face_that_has_them()
    {
        var fonts = new FontLibrary();
        Assert.Equal(0, fonts.FaceFor('A'));
        Assert.Equal(0, fonts.FaceFor('Đ'));
        Assert.Equal(0, fonts.FaceFor('Ж'));
        // U+FEDF is an Arabic presentation form, the initial shape of lam.
        Assert.Equal(1, fonts.FaceFor(0xFEDF));
        Assert.Equal(2, fonts.FaceFor('载'));
        Assert.Equal(2, fonts.FaceFor('한'));
        Assert.Equal(-1, fonts.FaceFor(0x10FFFD));
    }

    [Fact]
    public void Missing_font_folders_are_reported_and_nothing_is_covered()
    {
        var fonts = new FontLibrary([Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid().ToString("N"))]);
        Assert.Equal(0, fonts.FaceCount);
        Assert.Contains("NotoSansCJK-Regular.ttc", fonts.MissingFiles);
        Assert.Equal(-1, fonts.FaceFor('A'));
    }
}
