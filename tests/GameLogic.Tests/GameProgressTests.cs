/*
 * Checks how coins, best score and owned items survive edits to their stored form. A test starts a
 * fresh engine, mostly writes values through GameProgress, then changes the raw strings through
 * Preferences and reads GameProgress again. A value lives twice, under its key and under the key
 * plus ".copy", so the outcome depends on whether one slot or both were touched. The warnings in
 * the engine's log are part of what is checked, so the engine that Start returns must stay alive
 * until the last assertion.
 */
using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>Coins that cannot be forged by moving ciphertext around, and cannot be lost to arithmetic.</summary>
[Collection("Engine")]
public sealed class GameProgressTests
{
    /// <summary>
    /// Suffixes of the two slots of one value: the bare key and its ".copy".
    /// </summary>
    private static readonly string[] Copies = ["", ".copy"];

    private static TestEngine Start()
    {
        var engine = TestEngine.Start();
        GameHarness.UseSettings(0f, 1);
        return engine;
    }

    /// <summary>
    /// Moves the raw stored strings without decoding them, so the target slot ends up with text
    /// that was written for another key.
    /// </summary>
    private static void CopyStored(string from, string to, params string[] suffixes)
    {
        foreach (var suffix in suffixes)
        {
            Preferences.SetString(to + suffix, Preferences.GetString(from + suffix));
        }
    }

    [Theory]
    [InlineData(GameProgress.CoinsKey, "")] // one copy: the other keeps the coins
    [InlineData(GameProgress.CoinsKey, ".copy")]
    [InlineData(GameProgress.OwnedKey, "")]
    public void A_ciphertext_moved_from_another_value_does_not_read(string target, string suffix)
    {
        using var engine = Start();
        GameProgress.Record(score: 463, coins: 23);
        // A price of 0 leaves the 23 coins alone and makes Owned 1, so the owned key has a stored
        // value to overwrite as well.
        Assert.True(GameProgress.TryBuy(0, 1L));

        CopyStored(GameProgress.BestKey, target, suffix);

        // Just one slot was overwritten, so the right numbers must come from the other one, and
        // the log must name the key that failed.
        Assert.Equal((23L, 463L, 1L), (GameProgress.Coins, GameProgress.Best, GameProgress.Owned));
        Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Warning && e.Message.Contains($"the stored {target} was not readable", StringComparison.Ordinal));
    }

    [Fact]
    public void Both_copies_moved_from_the_best_score_give_no_coins_from_it()
    {
        using var engine = Start();
        GameProgress.Record(score: 463, coins: 23);

        CopyStored(GameProgress.BestKey, GameProgress.CoinsKey, Copies);

        // With both slots replaced there is no good copy left. The test only rules out 463, the
        // best score turning up as coins.
        Assert.NotEqual(463, GameProgress.Coins);
    }

    [Fact]
    public void Another_players_values_do_not_read_in_this_store()
    {
        using var engine = Start();
        GameProgress.Record(score: 10, coins: 1_000_022);
        // Both slots are read out before DeleteAll wipes the store; the Record after it then
        // builds a new store with 22 coins.
        var theirs = Copies.Select(s => Preferences.GetString(GameProgress.CoinsKey + s)).ToArray();
        Preferences.DeleteAll();
        GameProgress.Record(score: 10, coins: 22);

        Preferences.SetString(GameProgress.CoinsKey, theirs[0]);
        Preferences.SetString(GameProgress.CoinsKey + ".copy", theirs[1]);

        // Neither the foreign 1,000,022 nor the overwritten 22 can be read any more, so the
        // balance is 0.
        Assert.Equal(0, GameProgress.Coins);
    }

    [Fact]
    public void When_the_two_copies_disagree_the_larger_does_not_win()
    {
        using var engine = Start();
        GameProgress.Credit(1_000_000);
        GameProgress.Record(score: 10, coins: 22);
        // At this point the copy holds 1,000,000 + 22 = 1,000,022; the purchase below brings the
        // true balance down to 22.
        var rich = Preferences.GetString(GameProgress.CoinsKey + ".copy");
        Assert.True(GameProgress.TryBuy(1_000_000, 1L));

        // An old copy of this very store put back beside the current value.
        Preferences.SetString(GameProgress.CoinsKey + ".copy", rich);

        Assert.Equal(22, GameProgress.Coins);
        Assert.Single(engine.LogSink.Entries, e => e.Type == LogType.Warning && e.Message.Contains("its two copies disagree", StringComparison.Ordinal));
        // A second read must give 22 again, so the disagreement does not tip towards the larger
        // copy later.
        Assert.Equal(22, GameProgress.Coins);
    }

    [Fact]
    public void Coins_near_the_top_stop_at_the_most_a_player_holds_instead_of_wrapping_negative()
    {
        using var engine = Start();
        GameProgress.Record(score: 1, coins: 42);

        // 42 + long.MaxValue does not fit a long, so the sum must be capped before it wraps.
        // Credit returns the capped balance, and the Record after it meets the cap again, which
        // makes the two warnings counted below.
        Assert.Equal(GameProgress.MaxCoins, GameProgress.Credit(long.MaxValue));
        GameProgress.Record(score: 1, coins: int.MaxValue);

        Assert.Equal(GameProgress.MaxCoins, GameProgress.Coins);
        Assert.Equal(2, engine.LogSink.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("Runner===coins stop at 999999999", StringComparison.Ordinal)));
        // Spending exactly MaxCoins succeeds and leaves 0, which shows that the balance itself was
        // capped and not just the number reported.
        Assert.True(GameProgress.TryBuy(GameProgress.MaxCoins, 1L));
        Assert.Equal(0, GameProgress.Coins);
    }

    [Fact]
    public void An_old_save_with_bare_numbers_is_read_and_written_back_bound()
    {
        using var engine = Start();
        // The two slots use different encoders, FaLaoHuHang for the key and BaoJiaWeiGuo for
        // ".copy", and here both encode the bare number.
        Preferences.SetString(GameProgress.CoinsKey, FaLaoHuHang.JiaFaLao(23L)!);
        Preferences.SetString(GameProgress.CoinsKey + ".copy", BaoJiaWeiGuo.JiaFaLao(23L)!);
        Preferences.SetString(GameProgress.BestKey, FaLaoHuHang.JiaFaLao(463L)!);
        Preferences.SetString(GameProgress.BestKey + ".copy", BaoJiaWeiGuo.JiaFaLao(463L)!);

        Assert.Equal((23L, 463L), (GameProgress.Coins, GameProgress.Best));
        GameProgress.Record(score: 1, coins: 2);

        // 23 + 2 = 25 coins, while a score of 1 does not replace the best of 463.
        Assert.Equal((25L, 463L), (GameProgress.Coins, GameProgress.Best));
        // After the write, the decoded text contains the key's own name, which ties it to this
        // value.
        Assert.Contains(GameProgress.CoinsKey, FaLaoHuHang.JieFaLaoZi(Preferences.GetString(GameProgress.CoinsKey)), StringComparison.Ordinal);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Warning);
        // Once bound, a bare number put back is refused like any forgery.
        Preferences.SetString(GameProgress.CoinsKey, FaLaoHuHang.JiaFaLao(1_000_000L)!);
        // The ".copy" slot still holds 25, and the answer comes from there.
        Assert.Equal(25, GameProgress.Coins);
    }
}
