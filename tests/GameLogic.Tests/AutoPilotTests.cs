/*
 * Steps run simulations directly, without the game's screens, and asks AutoPilot.Decide for a move
 * before each step of 0.02 seconds. One test repeats a single kind of obstacle on a road made in
 * code, the other plays the packaged level. Both loops end at a crash or when the time is up, so a
 * run that is not over afterwards has survived. xUnit makes a new instance per case, so each case
 * has its own engine.
 */
namespace Tovra.GameLogic.Tests;

/// <summary>The bot answers every kind of obstacle the package's level is made of.</summary>
[Collection("Engine")]
public sealed class AutoPilotTests : IDisposable
{
    // The run's hit tests read colliders in the engine's scene.
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(RunnerItemKind.Low)]
    [InlineData(RunnerItemKind.High)]
    [InlineData(RunnerItemKind.Enemy)]
    [InlineData(RunnerItemKind.Block)]
    public void The_bot_clears_a_road_of_one_obstacle_kind_for_a_minute(RunnerItemKind kind)
    {
        // For blocks a second one stands in lane 0 beside the one in lane 1, which leaves lane 2
        // as the way through.
        var level = new RunnerLevel
        {
            MaxSpeed = 22f,
            SpeedGainPerHundredMeters = 3f,
            Patterns = [new RunnerPattern(kind.ToString(), 10f, [new RunnerItem(kind, 1, 0f), .. kind == RunnerItemKind.Block ? [new RunnerItem(kind, 0, 0f)] : Array.Empty<RunnerItem>()])],
        };
        var run = new RunSimulation(level, seed: 5);

        for (var t = 0f; t < 60f && !run.IsOver; t += 0.02f)
        {
            run.Step(0.02f, AutoPilot.Decide(run));
        }

        Assert.False(run.IsOver, $"crashed at {run.Distance} m");
        if (kind == RunnerItemKind.Enemy)
        {
            Assert.True(run.Enemies > 10);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void The_bot_clears_the_package_level_at_its_top_speed(int seed)
    {
        var (level, problem) = RunnerLevelReader.Read(GameHarness.PackageFile("level.json"));
        Assert.Null(problem);
        var run = new RunSimulation(level! with { StartSpeed = level!.MaxSpeed, FeverCoinStreak = 1000 }, seed);

        for (var t = 0f; t < 90f && !run.IsOver; t += 0.02f)
        {
            run.Step(0.02f, AutoPilot.Decide(run));
        }

        Assert.False(run.IsOver, $"crashed at {run.Distance} m lane {run.Lane} x {run.X} y {run.Y} slide {run.IsSliding}: " + string.Join("; ", run.Items.Where(i => i.Z > run.Distance - 3 && i.Z < run.Distance + 25).Select(i => $"{i.Kind} {i.Lane} {i.Z - run.Distance:0.0} {i.Gone}")));
        // Staying alive is not enough: the coins show that the bot also covered the road.
        Assert.True(run.Coins > 50);
    }
}
