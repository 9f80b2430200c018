/*
 * Pins the numeric values of the language enum and the mapping from culture names to it. Both are
 * plain functions of their input, so these tests start no engine and share no state.
 */
namespace Tovra.Engine.Tests.Runtime;

public class SystemLanguageTests
{
    [Fact]
    public void The_list_has_44_contiguous_values_from_Afrikaans_to_Unknown()
    {
        // GetValues sorts by value and repeats duplicates, so a gap, a double or an extra member
        // each breaks the comparison with 0 to 43.
        var values = Enum.GetValues<SystemLanguage>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 44), values);
    }

    /// <summary>
    /// The range test would not notice two names that swapped numbers; these fixed pairs do.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, 0)]
    [InlineData(SystemLanguage.Arabic, 1)]
    [InlineData(SystemLanguage.Chinese, 6)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.Russian, 30)]
    [InlineData(SystemLanguage.SerboCroatian, 31)]
    [InlineData(SystemLanguage.Vietnamese, 39)]
    [InlineData(SystemLanguage.ChineseSimplified, 40)]
    [InlineData(SystemLanguage.ChineseTraditional, 41)]
    [InlineData(SystemLanguage.Hindi, 42)]
    [InlineData(SystemLanguage.Unknown, 43)]
    public void Values_are_fixed(SystemLanguage language, int value) => Assert.Equal(value, (int)language);

    /// <summary>
    /// For Chinese the script part wins over the region: zh-HK is traditional, but zh-Hans-HK is
    /// simplified, and zh alone stays the general value. An underscore works like a hyphen, and
    /// case does not matter. A culture without a member of its own, an empty name and null give
    /// Unknown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-CN", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("EN", SystemLanguage.English)]
    [InlineData("ar-SA", SystemLanguage.Arabic)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("hi-IN", SystemLanguage.Hindi)]
    [InlineData("fil-PH", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    public void Culture_names_map_to_languages(string? culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageDetector.FromCultureName(culture));
}
