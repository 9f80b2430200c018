/*
 * Feeds unusable documents and edited preferences to the readers and the game, and checks both the
 * result and the line that explains it. The readers return a pair, a value and a problem, of which
 * a refused document leaves the value null. The whole-game tests start from GameHarness with a bad
 * document and step until the result screen. The preference tests first record sound values
 * through GameProgress, then overwrite a stored string and read the values back. That order
 * matters, because the surviving copy must hold something known for the repair to be seen.
 */
using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>What a broken package or a hand-edited preference file does to the game: a clear line and a sound default.</summary>
[Collection("Engine")]
public sealed class BadInputTests
{
    /// <summary>
    /// Each case breaks one rule and gives a fragment of the expected message, so the surrounding
    /// wording may change without failing the test. The lane case shows the allowed range, 0 to 2,
    /// together with the value that was refused.
    /// </summary>
    [Theory]
    [InlineData("", "the level document is empty")]
    [InlineData("{ \"patterns\": [", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"patterns\": [] }", "\"patterns\" must be a list of one or more patterns")]
    [InlineData("{ \"patterns\": [ { \"name\": \"p\", \"items\": [ { \"kind\": \"lava\" } ] } ] }", "unknown kind \"lava\"")]
    [InlineData("{ \"patterns\": [ { \"name\": \"p\", \"items\": [ { \"kind\": \"block\", \"lane\": 3 } ] } ] }", "\"lane\" must be a whole number from 0 to 2, not 3")]
    [InlineData("{ \"startSpeed\": \"fast\", \"patterns\": [ { \"items\": [] } ] }", "\"startSpeed\" must be a number")]
    [InlineData("{ \"startSpeed\": 30, \"maxSpeed\": 20, \"patterns\": [ { \"items\": [] } ] }", "maxSpeed (20) is below startSpeed (30)")]
    [InlineData("{ \"theme\": \"../town\", \"patterns\": [ { \"items\": [] } ] }", "\"theme\" must be a name of letters, digits")]
    [InlineData("{ \"patterns\": [ { \"from\": -5, \"items\": [] } ] }", "\"from\" must be a number from 0")]
    [InlineData("{ \"patterns\": [ { \"items\": [ { \"kind\": \"train\", \"speed\": 99 } ] } ] }", "\"speed\" must be a number from 0 to 30, not 99")]
    public void A_level_document_that_cannot_be_played_is_refused_with_the_reason(string document, string reason)
    {
        var (level, problem) = RunnerLevelReader.Read(document);

        Assert.Null(level);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>Documents too big to play, each with the line that refuses it.</summary>
    public static TheoryData<Func<string>, string> OversizedLevels => new()
    {
        { () => Level(patterns: 5, items: 20_000, name: "p"), "pattern \"p\" has 20000 items, more than 500" },
        { () => Level(patterns: 10_000, items: 1, name: "p"), "\"patterns\" has 10000 patterns, more than 500" },
        { () => Level(patterns: 1, items: 1, name: new string('x', 5_000_000)), "pattern 0 has a name of 5000000 characters, more than 64" },
    };

    /// <summary>
    /// Builds a level by repeating one item and one pattern, so the size depends on the arguments
    /// alone. The raw strings open with two dollar signs: a single brace is JSON text, and a double
    /// brace marks a value to insert. With 5 patterns of 20,000 items the document holds 100,000
    /// items, but the reader's complaint is about the 20,000 in one pattern.
    /// </summary>
    private static string Level(int patterns, int items, string name)
    {
        var item = """{ "kind": "coins", "lane": 1 }""";
        var pattern = $$"""{ "name": "{{name}}", "items": [{{string.Join(",", Enumerable.Repeat(item, items))}}] }""";
        return $$"""{ "patterns": [{{string.Join(",", Enumerable.Repeat(pattern, patterns))}}] }""";
    }

    [Theory]
    [MemberData(nameof(OversizedLevels))]
    public void A_level_too_big_to_play_is_refused_in_one_line(Func<string> document, string reason)
    {
        // The document is built here, when the case runs, since the test data holds functions
        // instead of strings of several megabytes.
        var (level, problem) = RunnerLevelReader.Read(document());

        Assert.Null(level);
        // The whole message is compared, unlike the fragments above, so a problem that quoted the
        // five-million-character name would fail.
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void The_packaged_level_reads_as_it_is_written()
    {
        var (level, problem) = RunnerLevelReader.Read(GameHarness.PackageFile("level.json"));

        Assert.Null(problem);
        // The file is parsed a second time without the game's reader, so the pattern count is
        // checked against the JSON itself and a pattern dropped by the reader would show.
        using var written = System.Text.Json.JsonDocument.Parse(GameHarness.PackageFile("level.json"));
        Assert.Equal(written.RootElement.GetProperty("patterns").GetArrayLength(), level!.Patterns.Count);
        Assert.Equal(RunnerItemKind.Enemy, level.Patterns[0].Items[1].Kind);
        // Tiers: the later patterns wait for the run to come far, and the last bring rolling trains.
        Assert.Equal(4, level.Patterns.Select(p => p.From).Distinct().Count());
        Assert.Contains(level.Patterns.Where(p => p.From == level.Patterns.Max(q => q.From)).SelectMany(p => p.Items), i => i.Kind == RunnerItemKind.Train && i.Speed > 0f);
        Assert.Equal("town", level.Theme);
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("{", "is not valid JSON")]
    [InlineData("{ \"rows\": [] }", "must have \"rows\", a list of 1 to 8 scenery rows")]
    [InlineData("{ \"rows\": [ { \"models\": [ { \"name\": \"a/../b\" } ] } ] }", "model name that is not letters")]
    [InlineData("{ \"rows\": [ { \"spacing\": [9, 3], \"models\": [ { \"name\": \"a\" } ] } ] }", "\"spacing\" is not [least, most]")]
    [InlineData("{ \"sky\": { \"top\": \"blue\" }, \"rows\": [ { \"models\": [ { \"name\": \"a\" } ] } ] }", "\"top\" that is no colour of the form \"#rrggbb\"")]
    [InlineData("{ \"fog\": { \"start\": 90, \"end\": 40 }, \"rows\": [ { \"models\": [ { \"name\": \"a\" } ] } ] }", "fog's end (40) before its start (90)")]
    public void A_theme_that_cannot_be_shown_is_refused_with_the_reason(string document, string reason)
    {
        // The name "dusk" is handed in apart from the document, and each problem must begin with
        // it, so the log tells which theme was refused.
        var (theme, problem) = WorldThemeReader.Read("dusk", document);

        Assert.Null(theme);
        Assert.StartsWith("the theme \"dusk\" ", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("town.json")]
    [InlineData("harbour.json")]
    public void The_packaged_themes_read_as_they_are_written(string file)
    {
        var (theme, problem) = WorldThemeReader.Read("t", GameHarness.WorldFile(file));

        Assert.Null(problem);
        // The row count is written out here, so a packaged theme that gains or loses a row needs
        // this number changed too.
        Assert.Equal(3, theme!.Rows.Count);
        Assert.True(theme.FogEnd > theme.FogStart);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"patterns\": 5 }")]
    public void Without_a_readable_level_the_home_screen_says_so_and_the_built_in_level_plays(string? document)
    {
        // A null case becomes an empty document, and the other case is valid JSON whose patterns
        // are no list. Both must end in the same fallback.
        using var game = GameHarness.Start(autoplaySeconds: 8f, level: document ?? "");

        Assert.NotNull(game.Flow.LevelProblem);
        // Same instance, not merely equal values: the flow must hand out the shared default level.
        Assert.Same(RunnerLevel.Default, game.Flow.Level);
        Assert.True(game.Engine.LogSink.Contains("the built-in level is played", LogType.Warning));
        Assert.NotNull(SceneObject.Find("LevelProblem"));
        // The limit is 12 seconds of frames at 60 a second, which leaves an 8-second run time to
        // reach its result.
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 12);
    }

    [Fact]
    public void Missing_texts_show_their_keys_and_the_game_still_runs()
    {
        using var game = GameHarness.Start(autoplaySeconds: 3f, texts: "not json");

        Assert.True(game.Engine.LogSink.Contains("texts show their keys", LogType.Warning));
        // With no texts loaded the key itself comes back, so widgets still have something to show.
        Assert.Equal("Start", GameTexts.Get("Start"));
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 8);
    }

    [Theory]
    [InlineData("Runner.Coins", "lots")]
    [InlineData("Runner.Coins", "AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("Runner.Coins.copy", "lots")]
    public void One_copy_of_the_coins_edited_by_hand_is_noticed_and_the_other_copy_keeps_them(string key, string edited)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 300, coins: 42);

        Preferences.SetString(key, edited);

        // Reading the value is what uncovers the edit, so the warning is looked for after this
        // line.
        Assert.Equal(42, GameProgress.Coins);
        Assert.True(engine.LogSink.Contains("its other copy, 42, is kept", LogType.Warning));
        // Both copies are sound again, and the next run adds to them.
        GameProgress.Record(score: 10, coins: 8);
        // The sum is 42 + 8, while the best score stays 300 because the second run made just 10.
        Assert.Equal(50, GameProgress.Coins);
        Assert.Equal(300, GameProgress.Best);
        // One warning after several reads and another record shows that the repair was stored;
        // otherwise later reads would complain again.
        Assert.Equal(1, engine.LogSink.Entries.Count(e => e.Type == LogType.Warning));
    }

    /// <summary>Each case: the key edited, what it was set to, and the copy of the value the game must go on with.</summary>
    public static TheoryData<string, Func<string>, string> HandEdits => new()
    {
        { "Runner.Best", () => FaLaoHuHang.JiaFaLao(-5L)!, "300" },
        { "Runner.Best", () => FaLaoHuHang.JiaFaLao(long.MaxValue)!, "300" },
        { "Runner.Best", () => FaLaoHuHang.JiaFaLao("99999999999999999999999")!, "300" },
        { "Runner.Best.copy", () => BaoJiaWeiGuo.JiaFaLao(-1L)!, "300" },
        { "Runner.Coins", () => FaLaoHuHang.JiaFaLao(1_000_000L)!, "42" },
        { "Runner.Owned", () => "every model", "1" },
    };

    /// <summary>
    /// The cases cover a negative number, the largest long, a number of 23 digits that no long can
    /// hold, a forged amount that looks plausible, and plain text. Values for a main key are made
    /// with FaLaoHuHang and the one for a .copy key with BaoJiaWeiGuo.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandEdits))]
    public void A_value_edited_negative_huge_or_forged_is_rebuilt_from_its_other_copy_with_one_line(string key, Func<string> edited, string kept)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 300, coins: 42);
        // This purchase takes no coins, so 42 remain, and it sets Owned to 1, which gives the
        // Runner.Owned case a value to recover.
        Assert.True(GameProgress.TryBuy(0, 1L));

        Preferences.SetString(key, edited());

        // Reading the three values together reaches the edited one in each case and shows that its
        // neighbours are untouched.
        Assert.Equal((42L, 300L, 1L), (GameProgress.Coins, GameProgress.Best, GameProgress.Owned));
        var line = Assert.Single(engine.LogSink.Entries, e => e.Type == LogType.Warning);
        // The message names the value and not the copy, so .copy is cut from the key before
        // comparing.
        Assert.Contains($"the stored {key.Replace(".copy", "", StringComparison.Ordinal)} was not readable", line.Message, StringComparison.Ordinal);
        Assert.Contains($"its other copy, {kept}, is kept", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Closing_the_game_during_a_run_keeps_the_coins_collected_so_far()
    {
        using var game = GameHarness.Start(autoplaySeconds: 60f);
        // While there is no run yet the comparison with null is false, so stepping goes on until a
        // simulation exists and has more than 3 coins.
        game.StepUntil(() => game.Flow.Run?.Simulation?.Coins > 3, 60 * 30);
        var coins = game.Flow.Run!.Simulation!.Coins;

        game.Engine.Loop.NotifyApplicationQuit();

        Assert.Equal(coins, GameProgress.Coins);
        // The coins are credited on quitting, but an unfinished run sets no best score.
        Assert.Equal(0, GameProgress.Best);
    }

    [Fact]
    public void Both_copies_forged_start_again_from_zero_with_a_warning_and_no_crash()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        GameProgress.Record(score: 300, coins: 42);

        // With both copies of the best score replaced, there is nothing left to rebuild it from.
        Preferences.SetString("Runner.Best", "12");
        Preferences.SetString("Runner.Best.copy", FaLaoHuHang.JiaFaLao(999L)!);

        Assert.Equal(0, GameProgress.Best);
        Assert.True(engine.LogSink.Contains("the stored Runner.Best cannot be read", LogType.Warning));
        // The damage stays with the one value: the coins have their own two copies and keep their
        // 42.
        Assert.Equal(42, GameProgress.Coins);
    }
}
