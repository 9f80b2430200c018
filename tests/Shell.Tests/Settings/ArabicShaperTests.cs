using System.Text;
using Tovra.Shell.Arabic;

namespace Tovra.Shell.Tests.Settings;

public class ArabicShaperTests
{
    // Visual order: the label draws left to right, so the first letter read stands at the right end.
    [Theory]
    [InlineData("ب", "\uFE8F")] // isolated
    [InlineData("بب", "\uFE90\uFE91")] // initial, final
    [InlineData("ببب", "\uFE90\uFE92\uFE91")] // initial, medial, final
    [InlineData("باب", "\uFE8F\uFE8E\uFE91")] // alef joins only backwards: the second beh is isolated
    [InlineData("دب", "\uFE8F\uFEA9")] // dal never joins forwards
    [InlineData("ءب", "\uFE8F\uFE80")] // hamza does not join at all
    [InlineData("بـب", "\uFE90\u0640\uFE91")] // tatweel connects both sides
    [InlineData("ی", "\uFBFC")] // Persian yeh from Presentation Forms-A
    [InlineData("\u0649", "\uFEEF")] // alef maksura joins on both sides: isolated, final in Forms-B...
    [InlineData("\u0649\u0628", "\uFE90\uFBE8")] // ...initial and medial in Forms-A
    [InlineData("\u0628\u0649\u0628", "\uFE90\uFBE9\uFE91")]
    [InlineData("\u0628\u0649", "\uFEF0\uFE91")]
    public void Letters_take_the_form_their_neighbours_ask_for(string logical, string expected) =>
        Assert.Equal(expected, ArabicShaper.Shape(logical));

    [Theory]
    [InlineData("لا", "\uFEFB")]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")] // seen initial, lam-alef final, meem isolated after alef
    [InlineData("لأ", "\uFEF7")]
    [InlineData("لإ", "\uFEF9")]
    [InlineData("لآ", "\uFEF5")]
    [InlineData("لَا", "\uFEFB")] // a hidden fatha between lam and alef does not break the ligature
    [InlineData("\u0644\u0627\u0653", "\uFEF5")] // madda, hamza above and below as combining marks compose first
    [InlineData("\u0644\u0627\u0654", "\uFEF7")]
    [InlineData("\u0644\u0627\u0655", "\uFEF9")]
    public void Lam_followed_by_alef_becomes_one_ligature(string logical, string expected) =>
        Assert.Equal(expected, ArabicShaper.Shape(logical));

    [Theory]
    [InlineData("\u0627\u0654", "\uFE83")] // alef with hamza above
    [InlineData("\u0628\u0627\u0654", "\uFE84\uFE91")]
    [InlineData("\u0648\u0654", "\uFE85")] // waw with hamza above
    [InlineData("\u064A\u0654\u0628", "\uFE90\uFE8B")] // yeh with hamza above, initial
    [InlineData("\u0628\u06D2\u0654", "\uFBB1\uFE91")] // yeh barree with hamza above, final
    public void Hamza_and_madda_written_as_marks_stay_on_their_letter(string logical, string expected) =>
        Assert.Equal(expected, ArabicShaper.Shape(logical));

    [Theory]
    [InlineData("ب 😀 ت", "\uFE95 😀 \uFE8F")]
    [InlineData("بب😀", "😀\uFE90\uFE91")]
    [InlineData("ب Hi 😀 there ت", "\uFE95 Hi 😀 there \uFE8F")]
    public void Characters_of_two_code_units_keep_their_units_in_order(string logical, string expected)
    {
        var shaped = ArabicShaper.Shape(logical);

        Assert.Equal(expected, shaped);
        Assert.True(shaped.EnumerateRunes().All(r => r != Rune.ReplacementChar));
    }

    [Fact]
    public void Diacritics_are_hidden_unless_asked_for_and_do_not_break_joining()
    {
        Assert.Equal("\uFE90\uFE91", ArabicShaper.Shape("بَبِ"));
        Assert.Equal("\u0650\uFE90\u064E\uFE91", ArabicShaper.Shape("بَبِ", showTashkeel: true));
    }

    [Theory]
    [InlineData("عدد 12", "\u0661\u0662 \uFEA9\uFEAA\uFECB")]
    [InlineData("12", "\u0661\u0662")]
    [InlineData("بسعر 1.50", "\u0661.\u0665\u0660 \uFEAE\uFECC\uFEB4\uFE91")]
    public void Digits_become_arabic_indic_and_keep_their_reading_order(string logical, string expected) =>
        Assert.Equal(expected, ArabicShaper.Shape(logical));

    [Fact]
    public void Digits_stay_latin_when_asked()
    {
        Assert.Equal("12 \uFEA9\uFEAA\uFECB", ArabicShaper.Shape("عدد 12", useArabicIndicDigits: false));
    }

    [Theory]
    [InlineData("ب Hello World ت", "\uFE95 Hello World \uFE8F")]
    [InlineData("ب (ت)", "(\uFE95) \uFE8F")]
    [InlineData("ب [ت] <د>", "<\uFEA9> [\uFE95] \uFE8F")]
    [InlineData("ب f(x) ت", "\uFE95 f(x) \uFE8F")] // brackets inside a Latin run are not mirrored
    [InlineData("ب (OK)", "(OK) \uFE8F")]
    public void Latin_runs_keep_their_order_and_brackets_mirror_around_right_to_left_text(string logical, string expected) =>
        Assert.Equal(expected, ArabicShaper.Shape(logical));

    [Fact]
    public void Each_line_is_shaped_by_itself_and_the_line_order_is_kept()
    {
        var shaped = ArabicShaper.Shape("بب\nدب\r\nلا\rب");

        Assert.Equal(string.Join(Environment.NewLine, "\uFE90\uFE91", "\uFE8F\uFEA9", "\uFEFB", "\uFE8F"), shaped);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Plain")]
    public void Text_without_arabic_passes_through(string text) => Assert.Equal(text, ArabicShaper.Shape(text));

    [Theory]
    [InlineData('\u0600', true)]
    [InlineData('\u06FF', true)]
    [InlineData('\u0750', true)]
    [InlineData('\u077F', true)]
    [InlineData('\uFB50', true)]
    [InlineData('\uFDFF', true)]
    [InlineData('\uFE70', true)]
    [InlineData('\uFEFF', true)]
    [InlineData('\u0700', false)]
    [InlineData('\u074F', false)]
    [InlineData('\u0780', false)]
    [InlineData('\uFB4F', false)]
    [InlineData('\uFE00', false)]
    [InlineData('\uFE6F', false)]
    [InlineData('\uFF00', false)]
    [InlineData('a', false)]
    public void The_checker_knows_the_four_arabic_blocks(char c, bool arabic) =>
        Assert.Equal(arabic, ArabicCharChecker.IsArabicChar(c));

    [Theory]
    [InlineData("", false)]
    [InlineData("Version 1.0.9", false)]
    [InlineData("Version ب 1.0.9", true)]
    [InlineData("ﻻ", true)]
    public void The_checker_finds_one_arabic_unit_anywhere(string text, bool arabic) =>
        Assert.Equal(arabic, ArabicCharChecker.IsArabicText(text));
}
