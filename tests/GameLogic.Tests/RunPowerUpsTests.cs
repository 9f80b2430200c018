/*
 * Steps a RunSimulation by hand to check lessons, power-ups and revives, with no engine started.
 * Road lays one pattern at 20 m, so an item's offset plus 20 is its place on the road. RunTo then
 * moves the runner along it, in lane 1 unless a command says otherwise. Several tests run the same
 * road twice, with and without a power-up, and compare the results.
 */
namespace Tovra.GameLogic.Tests;

/// <summary>The first run's lessons, the power-ups and the revive, on small roads stepped by hand.</summary>
public sealed class RunPowerUpsTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The pattern is 400 m long, so no second one comes within the 60 or 80 m these tests run.
    /// </summary>
    private static RunnerLevel Road(params RunnerItem[] items) =>
        RunnerLevel.Default with { Patterns = [new RunnerPattern("test", 400f, items)], FirstPatternAt = 20f, GapBetweenPatterns = 500f };

    private static RunPowerUps PowerUps() => new(Progression.Default);

    /// <summary>
    /// Stops at the distance, at a crash or after 5000 steps (100 seconds), and does not say which.
    /// Callers therefore check IsOver or the distance themselves.
    /// </summary>
    private static void RunTo(RunSimulation run, float distance, RunCommand command = RunCommand.None)
    {
        for (var i = 0; i < 5000 && run.Distance < distance && !run.IsOver; i++)
        {
            run.Step(Step, command);
        }
    }

    [Theory]
    [InlineData(TutorialMove.Switch, RunCommand.Left)]
    [InlineData(TutorialMove.Jump, RunCommand.Jump)]
    [InlineData(TutorialMove.Slide, RunCommand.Slide)]
    [InlineData(TutorialMove.Strike, RunCommand.Strike)]
    public void A_lesson_holds_the_run_until_its_move_is_made_and_the_move_then_clears_the_obstacle(TutorialMove move, RunCommand answer)
    {
        var run = new RunSimulation(Road(), 1, PowerUps(), new TutorialRules { Moves = [move] });
        Assert.Equal(6f, run.Speed);

        for (var i = 0; i < 2000 && !run.IsWaitingForLesson; i++)
        {
            run.Step(Step, RunCommand.None);
        }
        Assert.True(run.IsWaitingForLesson);
        // The answer and the other commands that Teaches accepts for this move are skipped below,
        // since they would end the wait.
        var waitingAt = run.Distance;
        // Other moves, and no move at all, leave the run standing.
        foreach (var other in Enum.GetValues<RunCommand>().Where(c => c != answer && !TutorialRoad.Teaches(move, c)))
        {
            run.Step(Step, other);
        }
        Assert.Equal(waitingAt, run.Distance);

        run.Step(Step, answer);
        Assert.Contains(RunEventKind.LessonDone, run.Events);
        // Three metres past the lesson's obstacle, the runner is still going only if the move
        // cleared it.
        RunTo(run, run.Tutorial!.At(0) + 3f);
        Assert.False(run.IsOver);
        RunTo(run, run.Tutorial.EndsAt + 20f);
        Assert.False(run.IsOver);
        Assert.Null(run.Tutorial.Current);
    }

    [Fact]
    public void A_magnet_pulls_the_coins_of_the_lanes_beside_and_they_count()
    {
        // Five coins, 3 m apart, lie at 25, 28, 31, 34 and 37 m in each outer lane. The runner
        // stays in lane 1 and gets none without the magnet, and 5 + 5 = 10 with it.
        var coins = new[] { new RunnerItem(RunnerItemKind.Coins, 0, 5f, 5, 3f), new RunnerItem(RunnerItemKind.Coins, 2, 5f, 5, 3f) };
        var without = new RunSimulation(Road(coins), 1);
        RunTo(without, 60f);
        Assert.Equal(0, without.Coins);

        var with = new RunSimulation(Road([new RunnerItem(RunnerItemKind.Magnet, 1, 0f), .. coins]), 1, PowerUps(), null);
        RunTo(with, 60f);
        Assert.Equal(1, with.PowerUps.Taken(PowerUpKind.Magnet));
        Assert.Equal(10, with.Coins);
    }

    [Fact]
    public void The_shield_takes_one_crash_and_the_next_one_ends_the_run()
    {
        // The shield lies at 20 m and the blocks at 30 m and 40 m. The first block uses up the
        // shield, so the run must end around 40 m.
        var run = new RunSimulation(Road(new RunnerItem(RunnerItemKind.Shield, 1, 0f), new RunnerItem(RunnerItemKind.Block, 1, 10f), new RunnerItem(RunnerItemKind.Block, 1, 20f)), 1, PowerUps(), null);
        RunTo(run, 60f);

        Assert.True(run.IsOver);
        Assert.InRange(run.Distance, 39f, 42f);
    }

    [Fact]
    public void The_multiplier_doubles_what_coins_score_while_it_is_on()
    {
        var coins = new RunnerItem(RunnerItemKind.Coins, 1, 5f, 4, 3f);
        var plain = new RunSimulation(Road(coins), 1, PowerUps(), null);
        var doubled = new RunSimulation(Road(new RunnerItem(RunnerItemKind.Multiplier, 1, 0f), coins), 1, PowerUps(), null);
        RunTo(plain, 60f);
        RunTo(doubled, 60f);

        Assert.Equal(4, doubled.Coins);
        // The coin count stays 4; only their score doubles, which adds 4 × CoinScore once more to
        // the plain run.
        Assert.Equal(plain.Score + (4 * RunnerLevel.Default.CoinScore), doubled.Score);
    }

    [Fact]
    public void A_revive_clears_the_road_ahead_and_the_run_goes_on_with_its_score()
    {
        // The blocks stand at 20 m and 32 m. The runner crashes into the first, and without the
        // clearing it would meet the second before 80 m.
        var run = new RunSimulation(Road(new RunnerItem(RunnerItemKind.Block, 1, 0f), new RunnerItem(RunnerItemKind.Block, 1, 12f)), 1);
        RunTo(run, 40f);
        Assert.True(run.IsOver);
        var score = run.Score;
        // A run that is not over cannot be revived.
        Assert.False(new RunSimulation(Road(), 1).Revive());

        Assert.True(run.Revive());
        RunTo(run, 80f);

        Assert.False(run.IsOver);
        Assert.Equal(1, run.Revives);
        Assert.True(run.Score > score);
    }

    [Theory]
    [InlineData(40, 3, new long[] { 40, 80, 160 })]
    [InlineData(40, 1, new long[] { 40 })]
    [InlineData(40, 0, new long[] { })]
    public void A_revive_costs_double_each_time_within_a_run_until_none_is_left(int price, int perRun, long[] prices)
    {
        var rules = new ReviveRules { Price = price, PerRun = perRun };
        // The price is doubled once per revive already used: 40, 80, 160.
        Assert.Equal(prices, Enumerable.Range(0, prices.Length).Select(used => rules.PriceAfter(used)!.Value));
        // Null means there is no revive to buy: the allowance is used up, or the count is
        // negative.
        Assert.Null(rules.PriceAfter(prices.Length));
        Assert.Null(rules.PriceAfter(-1));
        // Nine doublings of 1,000,000 make 512,000,000, and the price must not turn negative on
        // the way.
        Assert.True(new ReviveRules { Price = 1_000_000, PerRun = 10 }.PriceAfter(9) > 0);
    }
}
