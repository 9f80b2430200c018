/*
 * Checks that number formatting and parsing don't depend on the thread's culture, and which texts
 * the parsers, RemoveExtension and isNumble accept. The culture tests run inside InCommaCulture,
 * which switches the thread to German number rules and back. Parse lets exceptions through, while
 * TryParse reports failure by returning false with a value of 0.
 */
using System.Globalization;

namespace Tovra.Shell.Tests.Util;

public class NumberToolsTests
{
    /// <summary>
    /// The overloads for typed numbers, boxed numbers and format arguments are called separately,
    /// since one of them falling back to the thread's culture would give 12,5.
    /// </summary>
    [Fact]
    public void Formatting_uses_a_full_stop_on_a_thread_that_writes_decimal_commas()
    {
        InCommaCulture(() =>
        {
            Assert.Equal("12.5", floatTool.ToStringEX(12.5f));
            Assert.Equal("12.5", floatTool.ToStringEX((object)12.5f));
            Assert.Equal("0.50", floatTool.ToStringEX(0.5f, "F2"));
            Assert.Equal("3.14", floatTool.ToStringEX(3.14159, "F2"));
            Assert.Equal("1,234,567", IntTool.ToStringEX(1234567, "N0"));
            Assert.Equal("-42", IntTool.ToStringEX(-42));
            Assert.Equal("9,000,000,000", longTool.ToStringEX(9_000_000_000L, "N0"));
            Assert.Equal("x=1.5 y=2 z=a", StringTool.Format("x={0} y={1} z={2}", 1.5, 2, "a"));
            Assert.Equal("1.5|2.5", StringTool.Format("{0}|{1}", 1.5f, 2.5f));
            Assert.Equal("1.5;2;3;4", StringTool.Format("{0};{1};{2};{3}", 1.5, 2, 3, 4));
        });
    }

    [Fact]
    public void Parsing_reads_full_stops_and_comma_groups_on_a_comma_thread()
    {
        InCommaCulture(() =>
        {
            Assert.Equal(1234.5f, floatTool.Parse("1,234.5"));
            Assert.Equal(-1.5e3f, floatTool.Parse(" -1.5e3 "));
            Assert.Equal(-123, IntTool.Parse(" -123 "));
            // Group commas in whole numbers need this style; without it "12,5" is a
            // FormatException, as Parse_errors_reach_the_caller shows. The float parser accepts
            // them by default.
            Assert.Equal(1234, IntTool.Parse("1,234", NumberStyles.AllowThousands));
            Assert.Equal(0.25f, floatTool.Parse(".25", NumberStyles.Float));
            Assert.Equal(long.MinValue, longTool.Parse("-9223372036854775808"));
            Assert.Equal(+77L, StringTool.ParseToLong("+77"));
        });
    }

    [Fact]
    public void Parse_errors_reach_the_caller()
    {
        Assert.Throws<FormatException>(() => IntTool.Parse("12,5"));
        // The comma alone would pass as a group separator; the second full stop is what makes this
        // fail.
        Assert.Throws<FormatException>(() => floatTool.Parse("12,5.0.1"));
        // One more than int.MaxValue.
        Assert.Throws<OverflowException>(() => IntTool.Parse("2147483648"));
        Assert.Throws<ArgumentNullException>(() => floatTool.ToStringEX((object)null!));
    }

    /// <summary>
    /// Without a style, signs, spaces, commas and full stops are refused, even in the float
    /// version, so TryParse is stricter than Parse. Null returns false without throwing.
    /// </summary>
    [Theory]
    [InlineData("123", true, 123)]
    [InlineData("007", true, 7)]
    [InlineData("+123", false, 0)]
    [InlineData("-123", false, 0)]
    [InlineData(" 123", false, 0)]
    [InlineData("1,234", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void Try_parse_accepts_digits_only(string? text, bool ok, int value)
    {
        Assert.Equal(ok, IntTool.TryParse(text, out var i));
        Assert.Equal(value, i);
        Assert.Equal(ok, floatTool.TryParse(text, out var f));
        Assert.Equal(value, f);
        Assert.Equal(ok, StringTool.TryParseToLong(text, out var l));
        Assert.Equal(value, l);
    }

    [Fact]
    public void Try_parse_with_a_style_follows_the_style()
    {
        Assert.True(IntTool.TryParse("-12", NumberStyles.Integer, out var value));
        Assert.Equal(-12, value);
        Assert.False(floatTool.TryParse("1,234.5", out _));
    }

    [Fact]
    public void Other_objects_keep_their_own_text()
    {
        // An enum passed as an object keeps its name and isn't turned into its number.
        Assert.Equal("Monday", floatTool.ToStringEX((object)DayOfWeek.Monday));
        Assert.Equal("s", StringTool.ToStringEX("s"));
        Assert.Equal("en-US", ScriptsToolConst.cultureInfo.Name);
        Assert.Same(ScriptsToolConst.en_US, ScriptsToolConst.cultureInfo);
    }

    /// <summary>
    /// The cut ignores path separators, so "dir.v2/file" loses everything after dir. A leading full
    /// stop leaves an empty string, and null is returned as null.
    /// </summary>
    [Theory]
    [InlineData("archive.tar.gz", "archive.tar")]
    [InlineData("name", "name")]
    [InlineData("dir.v2/file", "dir")]
    [InlineData(".hidden", "")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void RemoveExtension_cuts_at_the_last_full_stop(string? name, string? expected) =>
        Assert.Equal(expected, StringTool.RemoveExtension(name));

    /// <summary>
    /// The Arabic-Indic three is accepted after a first ASCII digit but not as the first character.
    /// The line-break cases matter because $ in a .NET pattern also matches before a final \n, so a
    /// pattern ending in it would let "123\n" through.
    /// </summary>
    [Theory]
    [InlineData("0012", true)]
    [InlineData("7", true)]
    [InlineData("1٣", true)]
    [InlineData("٣1", false)]
    [InlineData("", false)]
    [InlineData("12a", false)]
    [InlineData("-1", false)]
    [InlineData("1.0", false)]
    [InlineData("123\n", false)]
    [InlineData("123\r\n", false)]
    [InlineData("\n123", false)]
    public void IsNumble_matches_whole_digit_strings(string text, bool expected) =>
        Assert.Equal(expected, TovraRegex.isNumble(text));

    [Fact]
    public void IsNumble_of_a_character_and_of_nothing()
    {
        Assert.True(TovraRegex.isNumble('5'));
        Assert.False(TovraRegex.isNumble('x'));
        Assert.Throws<ArgumentNullException>(() => TovraRegex.isNumble(null!));
    }

    /// <summary>
    /// Runs the action synchronously and restores the culture even when an assertion throws, so
    /// later tests on this thread aren't affected.
    /// </summary>
    private static void InCommaCulture(Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // Proves the switch took effect; if German rules weren't available, the tests would
            // pass without showing anything.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
