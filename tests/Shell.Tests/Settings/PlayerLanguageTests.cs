/*
 * Covers how GameLanguageIP finds the player's language: a stored text under K_P_YY wins if it can
 * be read, otherwise the device language counts. A first read with nothing stored saves the device
 * language, which later reads then use. SystemLanguageOverride plays the device, and
 * EngineState.Reset plays a restart.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Settings;

[Collection("Engine")]
public class PlayerLanguageTests
{
    [Fact]
    public void The_first_start_stores_the_device_language_and_reports_simplified_chinese_as_chinese()
    {
        using var engine = TestEngine.Start();
        ApplicationHost.SystemLanguageOverride = SystemLanguage.ChineseSimplified;

        Assert.Equal(SystemLanguage.Chinese, GameLanguageIP.systemLanguage);
        // The store keeps the device's exact value; simplified Chinese is turned into Chinese only
        // when it is read.
        Assert.Equal("ChineseSimplified", Preferences.GetString("K_P_YY"));
        Assert.Equal("Chinese", GameLanguageIP.sysLanguage);
        Assert.True(GameLanguageIP.isCN);
        Assert.False(GameLanguageIP.isEN);
    }

    [Fact]
    public void The_stored_choice_outlives_a_change_of_the_device_language_and_a_restart()
    {
        using var engine = TestEngine.Start();
        ApplicationHost.SystemLanguageOverride = SystemLanguage.English;
        // This read is needed, because it is what stores English. Without it French would be found
        // after the restart.
        Assert.True(GameLanguageIP.isEN);

        EngineState.Reset();
        // The reset forgets the data path, so it is set again to let the preferences be found
        // where they were saved.
        ApplicationHost.PersistentDataPath = engine.DataPath;
        ApplicationHost.SystemLanguageOverride = SystemLanguage.French;

        Assert.Equal(SystemLanguage.English, GameLanguageIP.systemLanguage);
    }

    [Fact]
    public void A_new_choice_applies_to_the_next_read()
    {
        using var engine = TestEngine.Start();
        ApplicationHost.SystemLanguageOverride = SystemLanguage.English;
        // Reads once before the change, so a value remembered from that read would be noticed
        // below.
        Assert.False(GameLanguageIP.isAR);

        GameLanguageIP.SetPlayerLanguage("Arabic");

        Assert.True(GameLanguageIP.isAR);
        Assert.Equal("Arabic", GameLanguageIP.sysLanguage);
    }

    [Theory]
    [InlineData("Russian", SystemLanguage.Russian)]
    [InlineData("30", SystemLanguage.Russian)]
    [InlineData("ChineseTraditional", SystemLanguage.ChineseTraditional)]
    [InlineData("Hindi", SystemLanguage.Hindi)]
    [InlineData("russian", SystemLanguage.German)] // names match exactly
    [InlineData("Klingon", SystemLanguage.German)]
    [InlineData("English, French", SystemLanguage.German)] // no flag lists
    [InlineData("", SystemLanguage.German)]
    public void A_stored_text_is_a_member_name_or_number_else_the_device_language_is_used(string stored, SystemLanguage expected)
    {
        using var engine = TestEngine.Start();
        ApplicationHost.SystemLanguageOverride = SystemLanguage.German;
        Preferences.SetString("K_P_YY", stored);

        Assert.Equal(expected, GameLanguageIP.systemLanguage);
        // Text that cannot be used is left as it is and not replaced by the device language.
        Assert.Equal(stored, Preferences.GetString("K_P_YY"));
    }

    [Fact]
    public void A_stored_number_outside_the_list_is_named_by_its_number()
    {
        using var engine = TestEngine.Start();
        Preferences.SetString("K_P_YY", "99");

        // A number is accepted even if no member has it; 99 has no name, so its digits are
        // returned.
        Assert.Equal("99", GameLanguageIP.sysLanguage);
    }
}
