/*
 * Drives RunSimulation over short hand-built roads in fixed steps of 0.02 s and checks survival,
 * speed, fever and coin streaks. Each test lays out a RunnerLevel, steps the run with RunUntil to
 * a chosen distance or state, and then reads the simulation's properties. The fever test first
 * steps in a loop of its own, because it has to gather the events of each step on the way.
 */
namespace Tovra.GameLogic.Tests;

/// <summary>The run's rules on a road of one item: each obstacle has its answer, and only that answer clears it.</summary>
public sealed class RunSimulationTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(RunnerItemKind.Low, RunCommand.Jump, true)]
    [InlineData(RunnerItemKind.Low, RunCommand.None, false)]
    [InlineData(RunnerItemKind.Low, RunCommand.Slide, false)]
    [InlineData(RunnerItemKind.High, RunCommand.Slide, true)]
    [InlineData(RunnerItemKind.High, RunCommand.None, false)]
    [InlineData(RunnerItemKind.High, RunCommand.Jump, false)]
    [InlineData(RunnerItemKind.Enemy, RunCommand.Strike, true)]
    [InlineData(RunnerItemKind.Enemy, RunCommand.None, false)]
    [InlineData(RunnerItemKind.Block, RunCommand.Left, true)]
    [InlineData(RunnerItemKind.Block, RunCommand.Right, true)]
    [InlineData(RunnerItemKind.Block, RunCommand.Jump, false)]
    public void An_obstacle_is_cleared_only_by_its_answer(RunnerItemKind kind, RunCommand answer, bool survives)
    {
        var run = new RunSimulation(OneItem(new RunnerItem(kind, 1, 0f)), seed: 1);
        var obstacle = run.Items.First(i => i.Kind == kind);

        // The answer comes when the obstacle is three metres ahead.
        RunUntil(run, () => obstacle.Z - run.Distance < 3f, RunCommand.None);
        // The answer is given for a single step and the later steps get None, so a jump, slide,
        // strike or lane change has to carry itself past the obstacle.
        run.Step(Step, answer);
        RunUntil(run, () => run.IsOver || run.Distance > obstacle.Z + 3f, RunCommand.None);

        Assert.Equal(survives, !run.IsOver);
        Assert.Equal(kind == RunnerItemKind.Enemy && survives ? 1 : 0, run.Enemies);
    }

    [Fact]
    public void Speed_rises_with_distance_up_to_the_level_maximum()
    {
        // The coins lie in lane 0 and the run keeps to lane 1, so nothing stops it. From 10, a
        // gain of 1 per 100 m gives 11 at 100 m; at 400 m it would be 14 without the cap of 12.
        var level = OneItem(new RunnerItem(RunnerItemKind.Coins, 0, 0f)) with { StartSpeed = 10f, MaxSpeed = 12f, SpeedGainPerHundredMeters = 1f };
        var run = new RunSimulation(level, seed: 1);

        RunUntil(run, () => run.Distance > 100f, RunCommand.None);
        Assert.InRange(run.Speed, 10.9f, 11.1f);
        RunUntil(run, () => run.Distance > 400f, RunCommand.None);
        Assert.Equal(12f, run.Speed);
    }

    [Fact]
    public void A_coin_streak_starts_a_fever_that_smashes_obstacles_and_ends_after_its_time()
    {
        var level = new RunnerLevel
        {
            FeverCoinStreak = 5,
            FeverSeconds = 3f,
            FirstPatternAt = 10f,
            Patterns = [new RunnerPattern("coins then wall", 20f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f, 5, 2f), new RunnerItem(RunnerItemKind.Block, 1, 14f)])],
        };
        var run = new RunSimulation(level, seed: 1);
        var events = new List<RunEventKind>();

        // The coins stand at 10, 12, 14, 16 and 18 m and the block at 24 m. The loop lasts 2.9 s
        // from the start, so a fever of 3 s begun on the way is still on when it ends.
        for (var t = 0f; t < 2.9f; t += Step)
        {
            run.Step(Step, RunCommand.None);
            events.AddRange(run.Events);
        }

        Assert.False(run.IsOver);
        Assert.Equal(1, run.Fevers);
        Assert.Contains(RunEventKind.FeverOn, events);
        Assert.Contains(RunEventKind.Smashed, events);
        Assert.Equal(5, run.Coins);
        RunUntil(run, () => !run.IsInFever, RunCommand.None);
        Assert.Contains(RunEventKind.FeverOff, run.Events);
    }

    [Fact]
    public void A_missed_coin_breaks_the_streak()
    {
        var level = new RunnerLevel { FirstPatternAt = 10f, Patterns = [new RunnerPattern("side coins", 10f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f, 2, 2f), new RunnerItem(RunnerItemKind.Coins, 0, 6f)])] };
        var run = new RunSimulation(level, seed: 1);

        // Two coins stand in lane 1 at 10 and 12 m, one in lane 0 at 16 m. By 18 m the third is
        // missed, which clears the streak but leaves the total at 2.
        RunUntil(run, () => run.Distance > 14f, RunCommand.None);
        Assert.Equal(2, run.CoinStreak);
        RunUntil(run, () => run.Distance > 18f, RunCommand.None);
        Assert.Equal(0, run.CoinStreak);
        Assert.Equal(2, run.Coins);
    }

    private static RunnerLevel OneItem(RunnerItem item) => new()
    {
        FirstPatternAt = 20f,
        GapBetweenPatterns = 200f,
        Patterns = [new RunnerPattern("one", 10f, [item])],
    };

    private static void RunUntil(RunSimulation run, Func<bool> done, RunCommand command)
    {
        // The cap of 100,000 steps (2000 s) ends a wait whose condition never comes. The method
        // then returns silently, so the caller's asserts have to notice.
        for (var i = 0; i < 100_000 && !done(); i++)
        {
            run.Step(Step, command);
        }
    }
}
