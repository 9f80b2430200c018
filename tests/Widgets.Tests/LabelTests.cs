/*
 * Exercises UILabel without a window: column text, shrinking, slant, wrapping, effects, damaged
 * input and emojis. A test builds a label on a fixture panel, steps the engine so the label
 * processes its text and fills its geometry, then reads the processed text, sizes or vertices.
 * Expected positions rest on the box glyphs, 8 units wide at the default size of 16, and on four
 * vertices per quad. The emoji tests also share the DefaultEmojiProvider instance and swap its
 * atlas before the label is stepped.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class LabelTests
{
    /// <summary>
    /// The setup runs before the text is assigned, so the label already has its options and
    /// dimensions when the text arrives.
    /// </summary>
    private static UILabel Label(UIPanel panel, string text, Action<UILabel>? setup = null)
    {
        var label = WidgetFixture.Add<UILabel>(panel, "Label", width: 400, height: 200);
        setup?.Invoke(label);
        label.text = text;
        return label;
    }

    /// <summary>
    /// With digits kept together, "a12b" breaks only after the a: no break follows a digit, so the
    /// b stays on the line of the 12. The emoji is two UTF-16 units and must not be split between
    /// them.
    /// </summary>
    [Theory]
    [InlineData("", false, "")]
    [InlineData("ab", false, "a\nb")]
    [InlineData("a12b", true, "a\n12b")]
    [InlineData("a12b", false, "a\n1\n2\nb")]
    [InlineData("12", true, "12")]
    [InlineData("[b]", false, "[\nb\n]")]
    [InlineData("x😀y", false, "x\n😀\ny")]
    public void Column_text_puts_one_character_on_each_line(string text, bool digitsTogether, string expected)
    {
        using var engine = TestEngine.Start();
        var label = Label(WidgetFixture.Panel(), text, l => l.shuZiBuHuanHang = digitsTogether);
        Assert.Equal(expected, label.ZiDongDanZiHuanHang());
    }

    [Fact]
    public void A_column_label_that_sizes_itself_keeps_the_size_of_its_ordinary_text()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        var plain = Label(panel, "abcd", l => l.overflowMethod = UILabel.Overflow.ResizeFreely);
        var column = Label(panel, "abcd", l =>
        {
            l.overflowMethod = UILabel.Overflow.ResizeFreely;
            l.useDanZiHuanHang = true;
        });
        engine.Step();
        // The column text is four lines of one letter, yet the label keeps the one-line size of
        // "abcd", because the size comes from the text before it is broken up.
        Assert.Equal(plain.width, column.width);
        Assert.Equal(plain.height, column.height);
        Assert.Equal("a\nb\nc\nd", column.processedText);
        // Four lines of glyphs, one quad each.
        Assert.Equal(4, column.geometry.verts.Select(v => v.y).Where((_, i) => i % 4 == 0).Distinct().Count());
    }

    // Box glyphs are half the size wide and 1.2 sizes high: at 16 the 20 letters need two lines of a 100 × 20
    // label that holds one, at 10 they fit one line exactly, and 200 letters fit no size from 8 up.
    [Theory]
    [InlineData(UILabel.Overflow.ShrinkContent, 20, 10, false)]
    [InlineData(UILabel.Overflow.ShrinkContent, 6, 16, false)]
    [InlineData(UILabel.Overflow.ShrinkContent, 200, UILabel.MinShrinkFontSize, true)]
    [InlineData(UILabel.Overflow.ClampContent, 20, 16, true)]
    public void Shrinking_steps_the_font_down_until_the_text_fits(UILabel.Overflow overflow, int letters, int printedSize, bool cut)
    {
        using var engine = TestEngine.Start();
        var text = new string('a', letters);
        var label = WidgetFixture.Add<UILabel>(WidgetFixture.Panel(), "Label", width: 100, height: 20);
        label.fontSize = 16;
        label.overflowMethod = overflow;
        label.text = text;
        engine.Step();
        Assert.Equal(printedSize, label.printedFontSize);
        // Shrinking shows in printedFontSize only; the requested size stays as set.
        Assert.Equal(16, label.fontSize);
        // Wrapping adds line breaks, so they are removed before the letters are counted.
        Assert.Equal(cut, label.processedText.Replace("\n", "", StringComparison.Ordinal).Length < letters);
        // The glyphs are printed at the shrunk size.
        var top = label.geometry.verts.Max(v => v.y);
        var bottom = label.geometry.verts.Min(v => v.y);
        Assert.True(top - bottom <= 20f || cut, $"printed {top - bottom} high");
        // Vertices 0 and 2 are opposite corners of the first quad, so their x distance is the
        // glyph width, for example 5 at size 10.
        Assert.Equal(printedSize * 0.5f, label.geometry.verts[2].x - label.geometry.verts[0].x, 2);
    }

    /// <summary>
    /// A slant of 3 sets the lower corners 6 units to the right of the upper ones. Only the plain
    /// italic style leans; bold italic stays upright whatever the slant.
    /// </summary>
    [Theory]
    [InlineData(FontStyle.Italic, 3f, 3f)]
    [InlineData(FontStyle.Italic, 0f, 0f)]
    [InlineData(FontStyle.BoldAndItalic, 3f, 0f)]
    [InlineData(FontStyle.Normal, 3f, 0f)]
    public void Italic_glyphs_lean_by_the_slant(FontStyle style, float slant, float expected)
    {
        using var engine = TestEngine.Start();
        var label = Label(WidgetFixture.Panel(), "A", l =>
        {
            l.fontStyle = style;
            l.xieDu = slant;
        });
        engine.Step();
        var v = label.geometry.verts;
        // Upper-left, lower-left, lower-right, upper-right.
        Assert.Equal(expected * 2f, v[1].x - v[0].x, 3);
        Assert.Equal(expected * 2f, v[2].x - v[3].x, 3);
        Assert.True(v[0].y > v[1].y);
    }

    [Fact]
    public void Wrapping_alignment_and_effects_shape_the_printed_quads()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        // Box glyphs are 8 wide at size 16: "aaaa bbbb" wraps in a 50 wide label.
        var label = Label(panel, "aaaa bbbb", l =>
        {
            l.SetDimensions(50, 100);
            l.alignment = UITextPrinter.Alignment.Right;
            l.effectStyle = UILabel.Effect.Shadow;
        });
        engine.Step();
        // Nine characters need 72 units and 50 hold six, so the line breaks at the space, which
        // the line break replaces.
        Assert.Equal("aaaa\nbbbb", label.processedText);
        // Eight letters, each printed twice for shadow and face, four vertices a time: 64. The
        // shadow fills the first 32, the letters the last 32.
        Assert.Equal(8 * 2 * 4, label.geometry.verts.Count);
        Assert.Equal(Color.black, label.geometry.cols[0]);
        // Right-aligned glyphs end at the right edge (25); the shadow one unit further.
        Assert.Equal(25f, label.geometry.verts.Skip(32).Max(v => v.x), 3);
        Assert.Equal(26f, label.geometry.verts.Take(32).Max(v => v.x), 3);
    }

    [Fact]
    public void Lone_surrogates_missing_glyphs_and_broken_markup_print_without_an_exception()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        // Holds a high surrogate without its partner, a colour tag and an emoji sequence that are
        // never closed, a low surrogate alone and a literal U+FFFD.
        var label = Label(panel, "a\uD83D b [ff0000 [#smile \uDE00\uFFFD", l => l.useEmojis = true);
        engine.Step();
        Assert.True(label.geometry.hasVertices);
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("U+FFFD", StringComparison.Ordinal));
    }

    [Fact]
    public void Emoji_sequences_print_into_the_emoji_texture_and_switching_emojis_off_only_disables_it()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas("Emoji");
        // Set before the label is built and stepped, so the sequence resolves against the
        // fixture's sprites.
        DefaultEmojiProvider.instance.UseAtlas(atlas);
        var panel = WidgetFixture.Panel();
        var label = Label(panel, "hi [#smile] there", l => l.useEmojis = true);
        engine.Step();
        engine.Step();
        var texture = label.emojiTexture;
        Assert.NotNull(texture);
        Assert.Equal("Emoji Texture", texture!.name);
        Assert.Equal(int.MaxValue, texture.depth);
        // One quad, for the one emoji; the words around it go into the label's own geometry.
        Assert.Equal(4, texture.geometry.verts.Count);
        // The emoji stands where its sequence stands: after "hi " (three 8-wide boxes).
        Assert.Equal(-200f + 24f, texture.geometry.verts[0].x, 3);

        // Switching off must leave the texture object alive and only clear its enabled flag.
        label.useEmojis = false;
        engine.Step();
        Assert.False(texture.enabled);
        Assert.True(texture);
    }

    [Fact]
    public void An_emoji_is_placed_from_the_wrapped_text_on_the_line_its_sequence_was_wrapped_to()
    {
        using var engine = TestEngine.Start();
        DefaultEmojiProvider.instance.UseAtlas(WidgetFixture.Atlas("Emoji"));
        var panel = WidgetFixture.Panel();
        var wide = Label(panel, "hello there [#smile]", l => l.useEmojis = true);
        // "hello there" takes 11 × 8 = 88 of the 100 units, which leaves no room for the emoji
        // sequence on that line.
        var narrow = Label(panel, "hello there [#smile]", l =>
        {
            l.useEmojis = true;
            l.width = 100;
        });
        engine.Step();
        engine.Step();

        Assert.Contains('\n', narrow.processedText);
        Assert.Equal(4, narrow.emojiTexture!.geometry.verts.Count);
        // Against the label's own first glyph ("h"): the emoji shares its line in the wide label, and sits on the
        // next one, back at the line's start, in the narrow label.
        static (float Top, float Left, float FirstBottom, float FirstLeft) Place(UILabel label) =>
            (label.emojiTexture!.geometry.verts.Max(v => v.y), label.emojiTexture.geometry.verts.Min(v => v.x),
             label.geometry.verts.Take(4).Min(v => v.y), label.geometry.verts.Take(4).Min(v => v.x));
        var (wideTop, wideLeft, wideFirstBottom, wideFirstLeft) = Place(wide);
        var (narrowTop, narrowLeft, narrowFirstBottom, narrowFirstLeft) = Place(narrow);
        // Y grows upwards, so a top above the first glyph's bottom means the same line, and a top
        // at or below it means a lower one.
        Assert.True(wideTop > wideFirstBottom, $"{wideTop} vs {wideFirstBottom}");
        Assert.True(narrowTop <= narrowFirstBottom + 0.5f, $"{narrowTop} vs {narrowFirstBottom}");
        Assert.True(wideLeft > wideFirstLeft + 1f, $"{wideLeft} vs {wideFirstLeft}");
        Assert.Equal(narrowFirstLeft, narrowLeft, 1f);
    }

    [Fact]
    public void The_default_provider_maps_every_sequence_start_and_has_emojis_for_any_text()
    {
        using var engine = TestEngine.Start();
        var provider = DefaultEmojiProvider.instance;
        // The load from the default path has been logged by the time the instance is returned.
        Assert.True(engine.LogSink.Contains("读取Emoji路径：Emoji/Emoji"));
        provider.UseAtlas(null);
        Assert.False(provider.HasEmojis("x"));
        provider.UseAtlas(WidgetFixture.Atlas("Emoji"));
        // The answer depends on the atlas, not the text: even an empty string gives true once
        // sprites are there.
        Assert.True(provider.HasEmojis(""));
        // The symbols follow the order of the atlas and are not sorted by name.
        Assert.Equal(["[#white]", "[#frame]", "[#smile]"], provider.GetAllEmojis().Select(e => e.symbol.sequence));
        provider.CheckEmojiMatches("[#white][#white]");
        // "[#white]" is eight characters long, so the second one starts at 8. The keys are sorted
        // because the cache promises no order.
        Assert.Equal([0, 8], provider.mEmojiMatchCache.Keys.Order());
        Assert.Equal("smile", provider.MatchEmoji("a[#smile]", 1)?.spriteName);
        // The limit of 4 is too short for the eight characters of "[#smile]", so the sequence that
        // matched above gives null.
        Assert.Null(provider.MatchEmoji("a[#smile]", 1, 4));
        Assert.Null(provider.MatchEmoji("", 0));
        Assert.True(EmojiUtils.IsNullOrEmpty<int>(null));
        Assert.True(EmojiUtils.IsNullOrEmpty(Array.Empty<int>()));
    }
}
