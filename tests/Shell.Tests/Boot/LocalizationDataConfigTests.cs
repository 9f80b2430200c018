/*
 * Checks the table of localized texts: how the player's language picks a column, how Arabic is
 * shaped, what a lookup gives for an unknown key, and which table is shared. TableFrom writes a
 * text file under the engine's data folder, points the static resources path at it and loads it
 * into a new component. The test of the built-in file leaves that path alone. The language is set
 * separately through GameLanguageIP and is read at lookup, so it can be chosen after loading.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell.Arabic;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class LocalizationDataConfigTests
{
    /// <summary>
    /// Keys that the built-in file must translate into all twelve languages. A new key is covered
    /// once it is added here.
    /// </summary>
    private static readonly string[] BootKeys =
    [
        "CheckGameVersion", "CheckGameVersionFailed", "HaveNewAppVersion", "GoUpdate", "CONFIRM", "InitPackage", "InitPackageFailed",
        "UpdatePackageVersion", "UpdatePackageVersionFailed", "UpdatePackageManifest", "UpdatePackageManifestFailed", "Downloading", "DownloadFailed",
        "LogoSubtitle", "BootNotice", "PauseMenuTitle", "PauseMenuContinue", "PauseMenuQuit",
    ];

    [Theory]
    [InlineData("English", "en")]
    [InlineData("ChineseSimplified", "zhs")]
    [InlineData("Chinese", "zhs")]
    [InlineData("ChineseTraditional", "zht")]
    [InlineData("Korean", "ko")]
    [InlineData("Japanese", "ja")]
    [InlineData("German", "de")]
    [InlineData("French", "fr")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Spanish", "es")]
    [InlineData("Russian", "ru")]
    [InlineData("Vietnamese", "vi")]
    [InlineData("Hindi", "zhs")]
    [InlineData("Italian", "zhs")]
    public void The_player_language_picks_the_column_and_any_other_language_reads_simplified_chinese(string stored, string expected)
    {
        using var engine = TestEngine.Start();
        // Each cell holds its own language's code, so the text returned names the column used. The
        // header holds mere letters, because columns go by position.
        var table = TableFrom(engine, "Key a b c d e f g h i j k l\nK en zhs zht ko ja de fr pt es ar ru vi\n");
        GameLanguageIP.SetPlayerLanguage(stored);

        Assert.Equal(expected, table.GetLanguage("K"));
    }

    [Fact]
    public void Arabic_is_shaped_on_every_lookup_and_keeps_its_line_order()
    {
        using var engine = TestEngine.Start();
        var table = TableFrom(engine, "Key a b c d e f g h i j k l\nK en zhs zht ko ja de fr pt es بب\\nلا ru vi\n");
        GameLanguageIP.SetPlayerLanguage("Arabic");

        Assert.Equal(ArabicShaper.Shape("بب\nلا"), table.GetLanguage("K"));
        // Letters are put in display order within a line: the two behs come out as final form,
        // then initial form, and lam with alef becomes one ligature. The lines themselves keep
        // their order. This second lookup equals the first, so shaping does not build on text
        // already shaped.
        Assert.Equal("\uFE90\uFE91" + Environment.NewLine + "\uFEFB", table.GetLanguage("K"));
    }

    [Fact]
    public void An_unknown_key_reads_as_itself()
    {
        using var engine = TestEngine.Start();
        var table = TableFrom(engine, "Key\n");

        Assert.Equal("NoSuchKey", table.GetLanguage("NoSuchKey"));
        Assert.Equal("NoSuchKey", LocalizationDataConfig.Text("NoSuchKey"));
    }

    [Fact]
    public void Loading_again_drops_the_earlier_rows_and_the_last_table_made_is_shared()
    {
        using var engine = TestEngine.Start();
        var first = TableFrom(engine, "Key\nOld a a a a a a a a a a a a\n");
        File.WriteAllText(Path.Combine(engine.DataPath, "Loading", "LocalizationData.txt"), "Key\nNew b b b b b b b b b b b b\n");
        // Lets go of the text asset loaded before, so that the next load reads the rewritten file
        // and not the old text.
        Resources.UnloadUnusedAssets();
        first.InitLocalizationData();

        Assert.Equal(["New"], first.LocalizationDatas.Keys);
        // This table never loads a file, so it is creating the component that makes it the shared
        // one, not filling it.
        var second = new SceneObject("Other").AddComponent<LocalizationDataConfig>();
        Assert.Same(second, LocalizationDataConfig.Shared);
    }

    [Fact]
    public void The_shared_table_still_answers_after_its_object_is_destroyed_until_a_newer_one_is_made()
    {
        using var engine = TestEngine.Start();
        var table = TableFrom(engine, "Key\nK en a a a a a a a a a a a\n");
        GameLanguageIP.SetPlayerLanguage("English");
        EngineObject.DestroyImmediate(table.sceneObject);

        Assert.NotNull(LocalizationDataConfig.Shared);
        // Destroying the scene object does not clear the rows, so texts stay available between one
        // table's end and the next one's creation.
        Assert.Equal("en", LocalizationDataConfig.Shared!.GetLanguage("K"));
        Assert.Equal("en", LocalizationDataConfig.Text("K"));

        var newer = new SceneObject("Next").AddComponent<LocalizationDataConfig>();
        Assert.Same(newer, LocalizationDataConfig.Shared);
    }

    [Fact]
    public void A_missing_file_leaves_an_empty_table_and_logs_an_error()
    {
        using var engine = TestEngine.Start();
        // Nothing has written a Loading folder here, so the file cannot be found under this path.
        ApplicationHost.ResourcesPath = engine.DataPath;
        var table = new SceneObject("Boot").AddComponent<LocalizationDataConfig>();

        table.InitLocalizationData();

        Assert.Empty(table.LocalizationDatas);
        Assert.True(engine.LogSink.Contains("LocalizationData", LogType.Error));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("ChineseSimplified")]
    [InlineData("ChineseTraditional")]
    [InlineData("Korean")]
    [InlineData("Japanese")]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("Portuguese")]
    [InlineData("Spanish")]
    [InlineData("Arabic")]
    [InlineData("Russian")]
    [InlineData("Vietnamese")]
    public void The_built_in_file_has_a_text_for_every_boot_key_in_every_language(string language)
    {
        using var engine = TestEngine.Start();
        var table = new SceneObject("Boot").AddComponent<LocalizationDataConfig>();
        table.InitLocalizationData();
        GameLanguageIP.SetPlayerLanguage(language);

        Assert.False(engine.LogSink.Contains("LocalizationData", LogType.Error));
        foreach (var key in BootKeys)
        {
            var text = table.GetLanguage(key);
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // An unknown key reads as itself, so a text equal to its key would mean that the row
            // is missing.
            Assert.NotEqual(key, text);
            // Underscores stand for spaces in the file, so one that is left over would show up on
            // screen.
            Assert.DoesNotContain("_", text, StringComparison.Ordinal);
            // Checks both directions: Arabic texts must be Arabic, and no other language may
            // contain a text that counts as Arabic.
            Assert.Equal(language == "Arabic", ArabicCharChecker.IsArabicText(text));
        }
    }

    /// <summary>
    /// The file and the path must be in place before InitLocalizationData, which reads them. The
    /// new component also becomes the shared table.
    /// </summary>
    private static LocalizationDataConfig TableFrom(TestEngine engine, string fileText)
    {
        Directory.CreateDirectory(Path.Combine(engine.DataPath, "Loading"));
        File.WriteAllText(Path.Combine(engine.DataPath, "Loading", "LocalizationData.txt"), fileText);
        ApplicationHost.ResourcesPath = engine.DataPath;
        var table = new SceneObject("Boot").AddComponent<LocalizationDataConfig>();
        table.InitLocalizationData();
        return table;
    }
}
