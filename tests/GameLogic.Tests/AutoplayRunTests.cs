using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>The bot plays a whole run on the manual clock, from the home screen to the result screen.</summary>
[Collection("Engine")]
public sealed class AutoplayRunTests
{
    private const float Seconds = 25f;
    private const int FrameLimit = (int)((Seconds + 6f) * 60f);

    [Fact]
    public void A_bot_run_reaches_every_screen_scores_collects_coins_and_repeats_its_score_with_the_same_seed()
    {
        var first = PlayOnce(seed: 7);
        var second = PlayOnce(seed: 7);

        Assert.True(first.Score > 0);
        Assert.True(first.Coins > 0);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Another_seed_lays_out_another_road()
    {
        Assert.NotEqual(PlayOnce(seed: 1), PlayOnce(seed: 2));
    }

    private static (int Score, int Coins, string Summary) PlayOnce(int seed)
    {
        using var game = GameHarness.Start(Seconds, seed);
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, FrameLimit);

        Assert.Equal([GameScreen.Home, GameScreen.Run, GameScreen.Result], game.Flow.Reached.Order());
        Assert.Empty(game.Engine.LogSink.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message + e.Exception));
        Assert.True(Player.IS_IN_RESULT);
        var (score, coins) = game.Flow.LastRun!.Value;
        // The run's coins are kept with the rewards of the missions it finished, and its score is the best so far.
        Assert.Equal(coins + game.Flow.MissionsJustDone.Sum(m => m.Reward), GameProgress.Coins);
        Assert.Equal(score, GameProgress.Best);
        // The result screen's widgets show that run.
        Assert.Equal($"Score  {score}", game.Flow.Result!.ScoreLabel!.text);
        var summary = game.Engine.LogSink.Entries.Single(e => e.Message.StartsWith("Runner===run over", StringComparison.Ordinal)).Message;
        return (score, coins, summary);
    }
}
