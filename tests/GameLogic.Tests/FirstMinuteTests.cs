/*
 * Checks what surrounds a run: progression rules, stored progress and the screens between runs.
 * Many tests start a bare engine, call the stores directly with Progression.Default and read the
 * results back through GameProgress, PowerUpStore or MissionBook. The others start the whole game
 * through GameHarness, let the bot play until a condition holds, and then inspect the flow and the
 * lines in the log. Dates are passed in as arguments, so the streak and board tests do not depend
 * on the real clock. Preferences are shared static state, which is why the class belongs to the
 * Engine collection.
 */
using Tovra.Engine;
using Tovra.Shell;

namespace Tovra.GameLogic.Tests;

/// <summary>
/// The game around the run: the progression document, the daily streak on a clock the test sets, missions, the
/// board, upgrades, hand-edited preferences that try to fake them, and a bot's first minute from a fresh data folder.
/// </summary>
[Collection("Engine")]
public sealed class FirstMinuteTests
{
    /// <summary>
    /// A fixed first day from which the tests count forward with AddDays.
    /// </summary>
    private static readonly DateOnly Monday = new(2027, 1, 4);

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"missions\": [{\"id\": \"a\", \"kind\": \"jumps\"}]}", "\"missions\" must be a list of 3 to 200 entries")]
    [InlineData("{\"missions\": [{\"id\": \"a\", \"kind\": \"jumps\"}, {\"id\": \"a\", \"kind\": \"jumps\"}, {\"id\": \"b\", \"kind\": \"jumps\"}]}", "the id \"a\" of an earlier mission")]
    [InlineData("{\"dailyRewards\": [{\"coins\": 0}]}", "gives neither coins nor a power-up")]
    [InlineData("{\"powerUps\": [{\"kind\": \"rocket\"}]}", "must be one of magnet, multiplier, shield, jumpBoost")]
    [InlineData("{\"revive\": {\"price\": -1}}", "\"price\" must be a whole number from 0 to 1000000")]
    [InlineData("{\"tutorial\": {\"moves\": [\"fly\"]}}", "must be one of switch, jump, slide, strike")]
    public void A_bad_progression_document_is_refused_in_one_line(string document, string problem)
    {
        // The reader returns the progression and the problem; a refusal leaves the first null and
        // puts its reason in the second.
        var (progression, said) = ProgressionReader.Read(document);
        Assert.Null(progression);
        Assert.Contains(problem, said, StringComparison.Ordinal);
        // A line break would split the reason over several log lines.
        Assert.DoesNotContain('\n', said!);
        // The packaged document must pass the same reader, so refusing everything would not
        // satisfy this test.
        Assert.Null(ProgressionReader.Read(GameHarness.PackageFile("progression.json")).Problem);
    }

    [Fact]
    public void A_list_of_a_million_missions_is_refused_before_it_is_read()
    {
        // The entries share the id "x", which the reader also refuses. Expecting the message about
        // the count shows that the length is checked before the entries are compared.
        var document = "{\"missions\": [" + string.Join(",", Enumerable.Repeat("{\"id\": \"x\", \"kind\": \"jumps\"}", 1_000_000)) + "]}";
        Assert.Contains("\"missions\" must be a list of 3 to 200 entries", ProgressionReader.Read(document).Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_daily_streak_goes_on_day_by_day_starts_again_after_a_missed_day_and_pays_each_day_once()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        var progression = Progression.Default;
        var days = new List<int?>();
        var date = Monday;
        for (var i = 0; i < 8; i++, date = date.AddDays(1))
        {
            // Offer tells which day of the streak could be claimed, and Claim pays it. After the
            // claim both return null for the same date, so a second claim cannot pay again.
            days.Add(DailyReward.Offer(progression, date));
            Assert.NotNull(DailyReward.Claim(progression, date));
            Assert.Null(DailyReward.Offer(progression, date));
            Assert.Null(DailyReward.Claim(progression, date));
        }
        // The eighth claim follows the seventh without a gap, yet the streak wraps round to day 1.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1], days);
        // Eight claims pay 1000 coins: five amounts from the first seven days, then the 50 of day
        // 1 again. The magnet in stock comes from a day that gives a power-up.
        Assert.Equal(50 + 80 + 120 + 200 + 500 + 50, GameProgress.Coins);
        Assert.Equal(1, PowerUpStore.Stock(PowerUpKind.Magnet));

        // A day missed, or the clock set back before the last claim, starts the streak again.
        Assert.Equal(2, DailyReward.Offer(progression, date));
        // The loop left date one day after the last claim, where the streak offers day 2. One day
        // later a day has been missed, and the first Monday lies before the last claim, so both
        // offer day 1. Offer claims nothing, so these calls do not disturb each other.
        Assert.Equal(1, DailyReward.Offer(progression, date.AddDays(1)));
        Assert.Equal(1, DailyReward.Offer(progression, Monday));
    }

    [Theory]
    [InlineData(DailyReward.DayKey, "garbage")]
    [InlineData(DailyReward.StreakKey, "6")]
    [InlineData(DailyReward.StreakKey + ".copy", "")]
    public void A_hand_edited_streak_does_not_lengthen_it(string key, string edit)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        var progression = Progression.Default;
        // Two claims in a row make day 3 the honest offer for the third day, so the expected 1
        // shows that the streak was dropped.
        DailyReward.Claim(progression, Monday);
        DailyReward.Claim(progression, Monday.AddDays(1));

        Preferences.SetString(key, edit);
        // The same edit goes into the partner key, so no sound copy is left to restore from. For a
        // key that ends in .copy the partner is found by cutting those five characters, otherwise
        // by adding them.
        Preferences.SetString(key.EndsWith(".copy", StringComparison.Ordinal) ? key[..^5] : key + ".copy", edit);

        Assert.Equal(1, DailyReward.Offer(progression, Monday.AddDays(2)));
    }

    [Fact]
    public void Missions_count_a_run_finished_ones_pay_and_make_room_for_the_next_and_a_forged_progress_counts_for_nothing()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        var progression = Progression.Default;
        // Three missions are open at a time, in a fixed order that the later checks rely on.
        Assert.Equal(["coins-30", "strike-3", "magnet-2"], MissionBook.Current(progression).Select(e => e.Mission.Id));

        // Coins in one run count the best run; strikes and magnets add up across runs.
        Assert.Empty(MissionBook.Record(progression, new RunTally(Coins: 20, Strikes: 2, Magnets: 1, Distance: 100, LongestWithoutCoin: 10, Jumps: 3)));
        Assert.Empty(MissionBook.Record(progression, new RunTally(Coins: 10, Strikes: 0, Magnets: 0, Distance: 100, LongestWithoutCoin: 10, Jumps: 3)));
        // The coins stay at 20, the better of 20 and 10, while the strikes are 2 + 0 and the
        // magnets 1 + 0.
        Assert.Equal([20L, 2, 1], MissionBook.Current(progression).Select(e => e.Progress));
        Assert.Equal("Runner===missions: collect 30 coins in one run 20/30; strike 3 guards 2/3; take 2 magnets 1/2", engine.LogSink.Entries[^1].Message);

        // This run finishes two missions: 31 coins exceed the 30 asked in one run, and the strikes
        // reach 2 + 1 = 3. The magnets stay at 1 of 2.
        var done = MissionBook.Record(progression, new RunTally(Coins: 31, Strikes: 1, Magnets: 0, Distance: 100, LongestWithoutCoin: 10, Jumps: 3));
        Assert.Equal(["coins-30", "strike-3"], done.Select(m => m.Id));
        Assert.Equal(200, GameProgress.Coins);
        // New missions take the places of the finished ones, so magnet-2 stays third.
        Assert.Equal(["run-500", "no-coin-150", "magnet-2"], MissionBook.Current(progression).Select(e => e.Mission.Id));
        // The first reward is logged with 100 coins in hand, and the second brings them to the 200
        // checked above.
        Assert.Contains(engine.LogSink.Entries, e => e.Message == "Runner===mission done: collect 30 coins in one run (+100 coins, coins now 100)");

        // A progress written by hand is no ciphertext of ours: it reads as nothing done.
        Preferences.SetString(MissionBook.ProgressKey(2), "1000");
        Preferences.SetString(MissionBook.ProgressKey(2) + ".copy", "1000");
        // An empty tally adds nothing, so a mission could finish here only if the forged 1000 were
        // believed.
        Assert.Empty(MissionBook.Record(progression, default));
        Assert.Equal(200, GameProgress.Coins);
    }

    [Fact]
    public void The_board_keeps_the_best_runs_best_first_and_a_lower_score_stays_off_a_full_board()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        // Eleven scores go onto a board of ten, so the 100 has already been pushed off when the
        // loop ends.
        for (var score = 100; score <= 1100; score += 100)
        {
            Leaderboard.Add(10, score, score / 2, Monday);
        }
        Assert.Null(Leaderboard.Add(10, 50, 10, Monday));
        // Add returns the place counted from 0, or null when the score does not make the board.
        // The 5000 goes to the top and pushes off the 200, which leaves 300 as the lowest.
        Assert.Equal(0, Leaderboard.Add(10, 5000, 900, Monday.AddDays(1)));

        var board = Leaderboard.Entries(10);
        Assert.Equal([5000L, 1100, 1000, 900, 800, 700, 600, 500, 400, 300], board.Select(e => e.Score));
        Assert.Equal(new Leaderboard.Entry(5000, 900, Monday.AddDays(1)), board[0]);
    }

    [Fact]
    public void An_upgrade_lengthens_its_power_up_and_too_few_coins_buy_nothing()
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        var progression = Progression.Default;
        // A fresh store has no coins, so the first attempt must fail without changing anything.
        Assert.False(PowerUpStore.TryUpgrade(PowerUpKind.Magnet, progression));
        GameProgress.Credit(200);

        Assert.True(PowerUpStore.TryUpgrade(PowerUpKind.Magnet, progression));
        // The first upgrade took 150 of the 200 coins, and the remaining 50 do not buy another.
        Assert.False(PowerUpStore.TryUpgrade(PowerUpKind.Magnet, progression));

        Assert.Equal(50, GameProgress.Coins);
        Assert.Equal(1, PowerUpStore.Upgrades(PowerUpKind.Magnet, progression));
        // RunPowerUps gets the upgrades through a function of the kind, so the length reflects the
        // stored upgrade.
        Assert.Equal(10f, new RunPowerUps(progression, kind => PowerUpStore.Upgrades(kind, progression)).Length(PowerUpKind.Magnet));
    }

    [Fact]
    public void A_crash_with_too_few_coins_offers_the_revive_it_cannot_pay_and_goes_to_the_result()
    {
        // The bot's miss setting has to be in place before the game starts, hence the callback.
        // The 600 seconds of autoplay keep the time limit from ending the run before the crash.
        using var game = GameHarness.Start(autoplaySeconds: 600f, seed: 2, beforeStart: () => BuildSettings.Set(AutoplaySettings.MissAfterSetting, "100"));
        game.StepUntil(() => game.Flow.Run?.Offer is not null, 60 * 300);
        var offer = game.Flow.Run!.Offer!;
        Assert.False(offer.Affordable);
        Assert.False(offer.ReviveButton!.isEnabled);

        // No button is pressed by the test; the flow has to leave the offer by itself within these
        // frames.
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 10);
        Assert.Contains(game.Engine.LogSink.Entries, e => e.Message == "Runner===autoplay cannot afford the revive");
        // Rearranged, the stored coins equal the run's coins plus the mission rewards, so nothing
        // was taken for the revive.
        Assert.Equal(0, game.Flow.LastRun!.Value.Coins - GameProgress.Coins + game.Flow.MissionsJustDone.Sum(m => m.Reward));
    }

    [Fact]
    public void A_bots_first_minute_from_a_fresh_data_folder_has_the_tutorial_the_daily_reward_a_magnet_missions_and_a_revive()
    {
        using var game = GameHarness.Start(autoplaySeconds: 90f, seed: 7, tutorial: true, daily: true, beforeStart: () => BuildSettings.Set(AutoplaySettings.MissAfterSetting, "300"));
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 200);

        var lines = game.Engine.LogSink.Entries.Select(e => e.Message).Where(l => l.StartsWith("Runner===", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, l => l.StartsWith("Runner===daily reward: day 1 of 7, 50 coins", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Runner===tutorial begins", StringComparison.Ordinal));
        // Four lines stand for the four moves a tutorial can name: switch, jump, slide and strike.
        Assert.Equal(4, lines.Count(l => l.StartsWith("Runner===tutorial shows: ", StringComparison.Ordinal)));
        Assert.Contains("Runner===tutorial done", lines);
        Assert.Contains(lines, l => l.StartsWith("Runner===power-up: magnet", StringComparison.Ordinal));
        // The 50 coins of the daily reward are more than the 40 the revive takes.
        Assert.Contains(lines, l => l.StartsWith("Runner===revive: 40 coins paid", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Runner===missions: ", StringComparison.Ordinal));
        // The finished tutorial is stored, so the flow no longer asks for it.
        Assert.Equal(1, Preferences.GetInt(GameFlow.TutorialDoneKey));
        Assert.False(game.Flow.WantsTutorial);
    }

    [Fact]
    public void Restart_and_Home_of_the_hosts_pause_menu_restart_the_run_or_leave_it_and_keep_its_coins()
    {
        using var game = GameHarness.Start(autoplaySeconds: 600f, seed: 4);
        game.StepUntil(() => game.Flow.Run?.Simulation?.Coins > 2, 60 * 60);
        var first = game.Flow.Run!;
        var coins = first.Simulation!.Coins;

        // The host's menu reaches the game through notifications. A frame is stepped after each
        // one before the result is checked.
        NotificationCenter.DefaultCenter.PostNotification(GameFlow.PauseMenuRestartEvent, null);
        game.Engine.Step(GameHarness.Frame);
        Assert.NotSame(first, game.Flow.Run);
        Assert.Equal(GameScreen.Run, game.Flow.Screen);
        // The abandoned run's coins are already stored, although it never reached the result
        // screen.
        Assert.Equal(coins, GameProgress.Coins);

        NotificationCenter.DefaultCenter.PostNotification(GameFlow.PauseMenuHomeEvent, null);
        game.Engine.Step(GameHarness.Frame);
        Assert.Equal(GameScreen.Home, game.Flow.Screen);
        Assert.Contains(game.Engine.LogSink.Entries, e => e.Message == "Runner===run left for home");
    }

    /// <summary>
    /// The Arabic case expects the Arabic-Indic digits for 2 and 7, so the numbers must be written
    /// in the language's own digits.
    /// </summary>
    [Theory]
    [InlineData("English", "Day 2 of 7", "7")]
    [InlineData("Arabic", "\u0662", "\u0667")]
    public void A_text_with_numbers_has_them_in_its_places_in_every_direction(string language, string expected, string days)
    {
        using var engine = TestEngine.Start();
        GameTexts.Load(GameHarness.PackageFile("texts.json"));
        GameLanguageIP.SetPlayerLanguage(language);

        var text = GameTexts.Format("DailyDay", 2, 7);

        Assert.Contains(expected, text, StringComparison.Ordinal);
        Assert.Contains(days, text, StringComparison.Ordinal);
        // A brace left in the text would mean a placeholder that was not filled.
        Assert.DoesNotContain("{", text, StringComparison.Ordinal);
        Assert.DoesNotContain("}", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Runner.Board.0.Score")]
    [InlineData("Runner.Upgrade.Magnet")]
    [InlineData("Runner.Stock.Shield")]
    [InlineData("Runner.Mission.0.Index")]
    public void A_value_written_into_the_preferences_by_hand_fakes_nothing(string key)
    {
        using var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        var progression = Progression.Default;
        Leaderboard.Add(10, 100, 50, Monday);
        MissionBook.Current(progression);
        // The stored coins are now 5000, so if their ciphertext were accepted under the board's
        // key, it would appear as a score far above the real 100.
        GameProgress.Credit(5000);
        // Another stored value's ciphertext, or a plain number, in its place.
        foreach (var forged in new[] { Preferences.GetString(GameProgress.CoinsKey), "999999" })
        {
            // Both copies get the same forged string, so neither can repair the other. The checks
            // below run for each key, which also shows that the values not edited stay as they
            // were.
            Preferences.SetString(key, forged);
            Preferences.SetString(key + ".copy", forged);

            Assert.DoesNotContain(Leaderboard.Entries(10), e => e.Score > 100);
            Assert.Equal(0, PowerUpStore.Upgrades(PowerUpKind.Magnet, progression));
            Assert.Equal(0, PowerUpStore.Stock(PowerUpKind.Shield));
            Assert.Equal("coins-30", MissionBook.Current(progression)[0].Mission.Id);
        }
    }
}
