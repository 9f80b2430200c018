/*
 * Checks how the localization text is parsed into rows by key. Each test passes a header and some
 * rows to Read, which fills a new dictionary, and then looks at the keys, the cells or the logged
 * errors. The first line is skipped, a row needs a key and twelve cells, and reading ends at the
 * first blank line. Bad rows are logged and not thrown, so an engine with its log must be running
 * first.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class LocalizationDataReaderTests
{
    /// <summary>
    /// Thirteen names, the key and twelve languages, in the order in which a row's cells are
    /// assigned.
    /// </summary>
    private const string Header = "Key English ChineseSimplified ChineseTraditional Korean Japanese German French Portuguese Spanish Arabic Russian Vietnamese\n";

    [Fact]
    public void Rows_split_at_runs_of_blanks_and_underscores_and_backslash_n_become_space_and_line_break()
    {
        using var engine = TestEngine.Start();
        // The blank, tab and blank after Greet count as one separator. In the file the line break
        // is a backslash and an n, two characters, so the cell stays on one line. The two words
        // after c12 are dropped.
        var table = Read(Header + "Greet \t Hello_there\\nfriend  c2 c3 c4 c5 c6 c7 c8 c9 c10 c11 c12 extra ignored\n");

        var row = Assert.Single(table).Value;
        Assert.Equal("Hello there\nfriend", row.English);
        Assert.Equal(["c2", "c3", "c4", "c5", "c6", "c7", "c8", "c9", "c10", "c11", "c12"],
            [row.ChineseSimplified, row.ChineseTraditional, row.Korean, row.Japanese, row.German, row.French, row.Portuguese, row.Spanish, row.Arabic, row.Russian, row.Vietnamese]);
    }

    [Fact]
    public void The_key_keeps_its_underscores()
    {
        using var engine = TestEngine.Start();
        var table = Read(Header + "My_Key t t t t t t t t t t t t\n");

        Assert.True(table.ContainsKey("My_Key"));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("  \t \n")]
    [InlineData("\r\n")]
    public void Reading_stops_at_the_first_blank_line(string blank)
    {
        using var engine = TestEngine.Start();
        var table = Read(Header + "A a a a a a a a a a a a a\n" + blank + "B b b b b b b b b b b b b\n");

        // B is well formed but comes after the blank line, so it is never read. A line of blanks
        // and tabs, or a lone carriage return, ends the table as well.
        Assert.Equal(["A"], table.Keys);
    }

    [Fact]
    public void An_empty_second_line_gives_an_empty_table()
    {
        using var engine = TestEngine.Start();

        // The row for A is valid, but the blank line comes before it, so no row is read at all.
        Assert.Empty(Read(Header + "\nA a a a a a a a a a a a a\n"));
    }

    [Fact]
    public void Carriage_return_line_ends_read_like_line_feeds()
    {
        using var engine = TestEngine.Start();
        var plain = Read(Header + "A a1 a2 a3 a4 a5 a6 a7 a8 a9 a10 a11 a12\nB b b b b b b b b b b b b\n");
        var windows = Read(Header.Replace("\n", "\r\n", StringComparison.Ordinal) + "A a1 a2 a3 a4 a5 a6 a7 a8 a9 a10 a11 a12\r\nB b b b b b b b b b b b b\r\n");

        Assert.Equal(plain.Keys, windows.Keys);
        // Vietnamese is the last cell, where a carriage return left in place would show up as
        // "a12\r".
        Assert.Equal("a12", windows["A"].Vietnamese);
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_row_and_logs_one_error()
    {
        using var engine = TestEngine.Start();
        var table = Read(Header + "A first a a a a a a a a a a a\nA second a a a a a a a a a a a\nB b b b b b b b b b b b b\n");

        Assert.Equal("first", table["A"].English);
        // B follows the duplicate, so its presence shows that the error does not stop the reading.
        Assert.True(table.ContainsKey("B"));
        var error = Assert.Single(engine.LogSink.Entries, e => e.Type == LogType.Error);
        Assert.Equal("LocalizationData相同的数据 key = A", error.Message);
    }

    [Fact]
    public void A_short_row_is_skipped_with_an_error_and_reading_goes_on()
    {
        using var engine = TestEngine.Start();
        var table = Read(Header + "Short a b c\nB b b b b b b b b b b b b\n");

        Assert.Equal(["B"], table.Keys);
        // Short has three cells instead of twelve. Rows are counted from 1 with the header
        // included, so the first data row is row 2.
        Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Error && e.Message.Contains("row 2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hands the reader an empty dictionary each time, so rows from one text cannot count as
    /// duplicates in another. Keys are compared ordinally, which makes them case-sensitive.
    /// </summary>
    private static Dictionary<string, LocalizationData> Read(string text)
    {
        var table = new Dictionary<string, LocalizationData>(StringComparer.Ordinal);
        LocalizationDataReader.Read(text, table);
        return table;
    }
}
