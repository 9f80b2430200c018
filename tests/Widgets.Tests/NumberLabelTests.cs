/*
 * Checks that a UILabel given a number through SetNumber behaves like one given the equivalent
 * string. Each test starts a TestEngine, adds labels to a fixture panel, and steps the engine
 * before reading geometry or font size, because these come out of the panel's update. The fill
 * counter on UIPanel is static, so it is compared with an earlier reading and not with a fixed
 * number.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

/// <summary>A label showing a number from its own character buffer: same print as the text, no garbage per change.</summary>
[Collection("Engine")]
public sealed class NumberLabelTests
{
    /// <summary>
    /// long.MinValue is included because its magnitude does not fit in a long: code that negates
    /// the value before printing its digits would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "", "0")]
    [InlineData(1234L, "Score  ", "", "Score  1234")]
    [InlineData(-7L, "", " m", "-7 m")]
    [InlineData(long.MinValue, "<", ">", "<-9223372036854775808>")]
    public void A_number_prints_exactly_as_the_same_text_would(long value, string prefix, string suffix, string expected)
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        var number = Sized(WidgetFixture.Add<UILabel>(panel, "Number"));
        var text = Sized(WidgetFixture.Add<UILabel>(panel, "Text"));
        number.SetNumber(value, prefix, suffix);
        text.text = expected;
        engine.Step();

        Assert.Equal(expected, number.text);
        Assert.Equal(text.width, number.width);
        Assert.Equal(text.geometry.verts, number.geometry.verts);
    }

    [Fact]
    public void A_counter_that_changes_every_frame_allocates_nothing_once_warm()
    {
        using var engine = TestEngine.Start();
        var label = Sized(WidgetFixture.Add<UILabel>(WidgetFixture.Panel(), "Counter"));
        const string prefix = "Distance  ";
        const string suffix = " m";
        // Warm-up: the buffers and the geometry lists reach the length of the longest number shown below.
        label.SetNumber(99999, prefix, suffix);
        engine.Step();
        label.SetNumber(10000, prefix, suffix);
        engine.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // All 120 values have five digits, so the character count stays at the warmed-up length
        // and no buffer has to grow.
        for (var value = 10001; value < 10121; value++)
        {
            label.SetNumber(value, prefix, suffix);
            // Updates the panels directly, which keeps the rest of an engine step out of the
            // measured span.
            UIPanel.UpdateAll();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 10 prefix characters, 5 digits and 2 suffix characters make 17.
        Assert.Equal(prefix.Length + 5 + suffix.Length, label.numberCharacters.Length);
    }

    [Fact]
    public void Setting_a_text_leaves_number_mode_and_setting_a_number_again_returns_to_it()
    {
        using var engine = TestEngine.Start();
        var label = Sized(WidgetFixture.Add<UILabel>(WidgetFixture.Panel(), "Label"));
        label.SetNumber(42, "x");
        engine.Step();
        var fills = UIPanel.fillCount;
        // The same number and prefix again must not mark the label as changed, so the fill count
        // stays put.
        label.SetNumber(42, "x");
        engine.Step();
        Assert.Equal(fills, UIPanel.fillCount);

        // These are the characters already on show, yet the assignment must still switch the mode.
        label.text = "x42";
        Assert.False(label.showsNumber);
        Assert.Equal("x42", label.text);
        label.SetNumber(5);
        Assert.True(label.showsNumber);
        Assert.Equal("5", label.text);
    }

    [Fact]
    public void A_number_too_wide_for_a_shrinking_label_prints_smaller()
    {
        using var engine = TestEngine.Start();
        var label = WidgetFixture.Add<UILabel>(WidgetFixture.Panel(), "Label", width: 40, height: 40);
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        // Box glyphs are half the size wide: 8 digits need 80 at size 20 and fit 40 at size 10.
        label.SetNumber(12345678);
        engine.Step();
        Assert.Equal(10, label.printedFontSize);
    }

    /// <summary>
    /// Free resizing lets the label's width follow its print, which gives the width comparison its
    /// meaning.
    /// </summary>
    private static UILabel Sized(UILabel label)
    {
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.fontSize = 20;
        return label;
    }
}
