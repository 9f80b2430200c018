/*
 * Checks the rules of RunSimulation on short, purpose-built levels, stepped in fixed slices of
 * time. Most tests build a level, often with OneItem, advance it with RunUntil until the runner
 * reaches a chosen spot, and then read the run's state. An item's place on the road is the start
 * of its pattern plus its own offset, and the runner begins in lane 1 at x = 0. The engine is
 * there because the hit tests use colliders in its scene.
 */
using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>The run's rules on a road of one item: each obstacle has its answer, and only that answer clears it.</summary>
[Collection("Engine")]
public sealed class RunSimulationTests : IDisposable
{
    // The run's hit tests read colliders in the engine's scene.
    private readonly TestEngine engine = TestEngine.Start();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// engine and scene.
    /// </summary>
    public void Dispose() => engine.Dispose();

    private const float Step = 0.02f;

    /// <summary>
    /// The obstacle stands in lane 1, in the runner's way, so None always ends in a crash. A block
    /// can only be avoided by leaving the lane, to either side.
    /// </summary>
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
        // The answer is given for a single step; the jump, slide, strike or lane change has to
        // carry on by itself past the obstacle.
        run.Step(Step, answer);
        RunUntil(run, () => run.IsOver || run.Distance > obstacle.Z + 3f, RunCommand.None);

        Assert.Equal(survives, !run.IsOver);
        // A guard counts as beaten only when the strike took it, not when the runner crashed into
        // it.
        Assert.Equal(kind == RunnerItemKind.Enemy && survives ? 1 : 0, run.Enemies);
    }

    [Fact]
    public void Speed_rises_with_distance_up_to_the_level_maximum()
    {
        // The coin lies in lane 0, so nothing stops the runner. Speed is 10 + 1 per hundred
        // metres: 11 at 100 m, and 14 at 400 m if the maximum of 12 did not hold it.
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
        // The coins lie at 10, 12, 14, 16 and 18 m, and the fifth completes the streak. The block
        // at 10 + 14 = 24 m is then met during the fever.
        var level = new RunnerLevel
        {
            FeverCoinStreak = 5,
            FeverSeconds = 3f,
            FirstPatternAt = 10f,
            Patterns = [new RunnerPattern("coins then wall", 20f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f, 5, 2f), new RunnerItem(RunnerItemKind.Block, 1, 14f)])],
        };
        var run = new RunSimulation(level, seed: 1);
        var events = new List<RunEventKind>();

        // Events are collected after every step, since reading them once at the end would miss
        // those of earlier steps.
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
        // Stops at the very step that ends the fever, so FeverOff can be read from that step's
        // events.
        RunUntil(run, () => !run.IsInFever, RunCommand.None);
        Assert.Contains(RunEventKind.FeverOff, run.Events);
    }

    [Fact]
    public void A_missed_coin_breaks_the_streak()
    {
        // The runner takes the two coins at 10 m and 12 m and passes the one at 16 m in lane 0.
        // Between 14 m and 18 m the streak falls from 2 to 0, while the coins already taken stay.
        var level = new RunnerLevel { FirstPatternAt = 10f, Patterns = [new RunnerPattern("side coins", 10f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f, 2, 2f), new RunnerItem(RunnerItemKind.Coins, 0, 6f)])] };
        var run = new RunSimulation(level, seed: 1);

        RunUntil(run, () => run.Distance > 14f, RunCommand.None);
        Assert.Equal(2, run.CoinStreak);
        RunUntil(run, () => run.Distance > 18f, RunCommand.None);
        Assert.Equal(0, run.CoinStreak);
        Assert.Equal(2, run.Coins);
    }

    [Theory]
    // Ahead and behind in the runner's lane: the reach and its forgiving edge.
    [InlineData(1, 0f, 4.5f, true)]
    [InlineData(1, 0f, 5.2f, true)]
    [InlineData(1, 0f, 5.3f, false)]
    [InlineData(1, 0f, -0.7f, true)]
    [InlineData(1, 0f, -0.8f, false)]
    // A guard in the next lane is out of reach while the runner keeps its lane...
    [InlineData(0, 0f, 2f, false)]
    // ...but one in the lane it has just left, or is coming to, is taken while the runner is still close to it.
    [InlineData(1, 0.1f, 2f, true)]
    [InlineData(0, 0.1f, 2f, true)]
    [InlineData(2, 0.1f, 2f, false)]
    public void A_strike_takes_guards_within_its_reach_and_forgives_its_edges(int guardLane, float switchSeconds, float ahead, bool struck)
    {
        // The road holds only coins in lane 0. The guard below is made separately and just handed
        // to InStrikeReach, so it cannot crash the run.
        var run = new RunSimulation(OneItem(new RunnerItem(RunnerItemKind.Coins, 0, 0f)), seed: 1);
        if (switchSeconds > 0f)
        {
            // From lane 1 towards lane 0: the runner is between the two for a moment.
            run.Step(Step, RunCommand.Left);
            // Lane 0 lies at negative x. The loop stops partway across, where the lane just left
            // and the lane ahead are both within the strike's half width, but lane 2 is not.
            RunUntil(run, () => run.X <= -(RunSimulation.StrikeHalfWidthInLanes * run.Level.LaneWidth) + 0.8f, RunCommand.None);
        }
        var guard = new RoadItem(RunnerItemKind.Enemy, guardLane, run.Distance + ahead);

        Assert.Equal(struck, run.InStrikeReach(guard));
    }

    [Fact]
    public void The_strike_area_shown_is_the_area_the_strike_takes()
    {
        var run = new RunSimulation(OneItem(new RunnerItem(RunnerItemKind.Coins, 0, 0f)), seed: 1);
        // The bounds are relative to the runner: x across the road and z ahead. They can be
        // compared directly because the runner stands at x = 0.
        var area = RunFeel.StrikeAreaMesh(run.Level.LaneWidth).bounds;

        for (var x = -3f; x <= 3f; x += 0.1f)
        {
            for (var z = -2f; z <= 7f; z += 0.1f)
            {
                // The nearest lane follows from x = 0 being lane 1: one lane width to the left
                // gives lane 0, one to the right lane 2.
                var inArea = x >= area.min.x && x <= area.max.x && z >= area.min.z && z <= area.max.z;
                // Guards stand in lanes: the area must hold a lane's centre exactly when the strike takes a guard there.
                var lane = (int)MathF.Round(x / run.Level.LaneWidth) + 1;
                // Only x values within 0.05 of a lane's centre are compared, because a guard
                // cannot stand between lanes.
                if (lane is < 0 or > 2 || MathF.Abs(RunSimulation.LaneX(lane, run.Level.LaneWidth) - x) > 0.05f)
                {
                    continue;
                }
                Assert.Equal(inArea, run.InStrikeReach(new RoadItem(RunnerItemKind.Enemy, lane, run.Distance + z)));
            }
        }
    }

    [Fact]
    public void A_train_rolls_towards_the_runner_once_it_comes_near_and_a_cart_stands()
    {
        // Both items lie at 100 m in the outer lanes, so the runner in lane 1 can pass between
        // them. Only the one in lane 0 has a speed.
        var level = new RunnerLevel
        {
            FirstPatternAt = 100f,
            GapBetweenPatterns = 200f,
            Patterns = [new RunnerPattern("trains", 10f, [new RunnerItem(RunnerItemKind.Train, 0, 0f, Speed: 6f), new RunnerItem(RunnerItemKind.Train, 2, 0f)])],
        };
        var run = new RunSimulation(level, seed: 1);
        var train = run.Items.Single(i => i.Lane == 0);
        var cart = run.Items.Single(i => i.Lane == 2);

        RunUntil(run, () => train.Z - run.Distance < RunSimulation.TrainWakeDistance + 1f, RunCommand.None);
        // One metre before the wake distance the train must not have moved at all.
        Assert.Equal(100f, train.Z);
        RunUntil(run, () => train.Z - run.Distance < RunSimulation.TrainWakeDistance - 10f, RunCommand.None);

        Assert.True(train.IsMoving);
        // Ten metres inside the wake distance the train has rolled a little towards the runner,
        // while the cart is still exactly at 100 m.
        Assert.InRange(train.Z, 95f, 99.9f);
        Assert.Equal(100f, cart.Z);
        Assert.False(run.IsOver);
        RunUntil(run, () => run.Distance > 104f || run.IsOver, RunCommand.None);
        Assert.False(run.IsOver);
    }

    [Fact]
    public void Patterns_wait_for_their_distance_never_come_twice_in_a_row_and_their_gaps_tighten()
    {
        // Each pattern has a single coin in its own lane, so the lane found on the road tells
        // which pattern was laid: 0 for "a", 1 for "b", 2 for "late".
        var level = new RunnerLevel
        {
            FirstPatternAt = 10f,
            GapBetweenPatterns = 20f,
            GapShrinkPerHundredMeters = 5f,
            MinGapBetweenPatterns = 6f,
            Patterns =
            [
                new RunnerPattern("a", 5f, [new RunnerItem(RunnerItemKind.Coins, 0, 0f)]),
                new RunnerPattern("b", 5f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f)]),
                new RunnerPattern("late", 5f, [new RunnerItem(RunnerItemKind.Coins, 2, 0f)], From: 300f),
            ],
        };
        var run = new RunSimulation(level, seed: 7);
        var starts = new SortedDictionary<float, int>();
        for (var i = 0; i < 60_000 && run.Distance < 900f; i++)
        {
            // Items are read at every step because the road is laid while the run goes on. TryAdd
            // keeps one entry per position, and the sorted keys give the patterns in road order.
            foreach (var item in run.Items)
            {
                starts.TryAdd(item.Z, item.Lane);
            }
            run.Step(Step, RunCommand.None);
        }
        var laid = starts.ToList();

        Assert.All(laid.Where(s => s.Key < 300f), s => Assert.NotEqual(2, s.Value));
        Assert.Contains(laid, s => s.Key > 300f && s.Value == 2);
        // Different lanes next to each other mean different patterns, so none came twice in a row.
        Assert.All(laid.Zip(laid.Skip(1)), pair => Assert.NotEqual(pair.First.Value, pair.Second.Value));
        var gaps = laid.Zip(laid.Skip(1), (a, b) => b.Key - a.Key).ToList();
        // A pattern of 5 m, then a gap of 20 m less 5 m for every hundred metres run, down to 6 m.
        Assert.Equal(5f + 20f - 0.5f, gaps[0], 0.01f);
        // At 280 m the gap has shrunk by 14 m to its minimum of 6, so late patterns start 5 + 6 =
        // 11 m apart.
        Assert.Equal(11f, gaps[^1], 0.01f);
    }

    [Fact]
    public void The_hit_tests_read_box_colliders_that_leave_the_scene_with_the_run()
    {
        var run = new RunSimulation(OneItem(new RunnerItem(RunnerItemKind.Coins, 1, 0f)), seed: 1);
        RunUntil(run, () => run.Coins == 1, RunCommand.None);
        // One more step is needed, because the collider of a taken coin is switched off only at
        // the next hit test.
        run.Step(Step, RunCommand.None);
        var colliders = SceneObject.Find("Run colliders")!;
        var shapes = colliders.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        // The runner's, and the taken coin's, switched off at the next hit test since the coin is gone.
        Assert.Equal(2, shapes.Length);
        Assert.Single(shapes, c => !c.enabled);

        run.Dispose();
        // A frame passes before the lookup, so a removal that takes effect at the end of the frame
        // counts too.
        engine.Step();

        Assert.Null(SceneObject.Find("Run colliders"));
    }

    /// <summary>
    /// With offset 0 the item lies at 20 m. The long gap keeps its next copy far behind the stretch
    /// that the obstacle tests look at.
    /// </summary>
    private static RunnerLevel OneItem(RunnerItem item) => new()
    {
        FirstPatternAt = 20f,
        GapBetweenPatterns = 200f,
        Patterns = [new RunnerPattern("one", 10f, [item])],
    };

    /// <summary>
    /// Checks the condition before each step, so one that already holds moves nothing. After
    /// 100,000 steps it returns without failing, which leaves it to the caller's assertions to
    /// notice.
    /// </summary>
    private static void RunUntil(RunSimulation run, Func<bool> done, RunCommand command)
    {
        for (var i = 0; i < 100_000 && !done(); i++)
        {
            run.Step(Step, command);
        }
    }
}
