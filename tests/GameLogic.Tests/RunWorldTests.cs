using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>
/// The world keeps the boxes of items it no longer shows and the simulation places its dropped items again; over a
/// long run every box on show must still stand where its item is, and none of an item gone or passed stays on.
/// </summary>
[Collection("Engine")]
public sealed class RunWorldTests
{
    private const float Step = 0.02f;

    [Fact]
    public void Reused_items_and_boxes_stand_where_the_road_has_them()
    {
        using var engine = TestEngine.Start();
        Boxes.Forget();
        var level = new RunnerLevel
        {
            FirstPatternAt = 10f,
            GapBetweenPatterns = 3f,
            Patterns =
            [
                new RunnerPattern("coins", 12f, [new RunnerItem(RunnerItemKind.Coins, 0, 0f, 6, 2f), new RunnerItem(RunnerItemKind.Coins, 2, 1f, 6, 2f)]),
                new RunnerPattern("hurdle", 4f, [new RunnerItem(RunnerItemKind.Low, 0, 0f), new RunnerItem(RunnerItemKind.Enemy, 2, 2f)]),
            ],
        };
        var run = new RunSimulation(level, seed: 5);
        var world = new RunWorld(new SceneObject("Run"), run);
        var boxesAfterFirstRoad = 0;

        for (var step = 1; step <= 2000 && !run.IsOver; step++)
        {
            // Lane 1 is free of everything, so the run goes on and the items pass by (the coins in lanes 0 and 2 are missed).
            run.Step(Step, RunCommand.None);
            // Shown less often than stepped at times (as after a long frame): items dropped and placed again between
            // two shows must not keep the box of their earlier place.
            if (step < 1000 || step % 25 == 0)
            {
                world.Show(run, Step);
            }
            if (step == 500)
            {
                boxesAfterFirstRoad = ItemBoxes(world).Count;
            }
            if (step % 50 == 0 && step != 1000)
            {
                AssertBoxesMatch(run, world);
            }
        }

        Assert.False(run.IsOver);
        Assert.Contains(run.Items, item => item.Placement > 1);
        // Boxes are taken again, not made anew: the road holds about as many later on as it did once it was laid out.
        Assert.InRange(ItemBoxes(world).Count, 1, boxesAfterFirstRoad + 40);
    }

    [Fact]
    public void Scenery_stands_on_both_sides_along_the_road_ahead_and_is_taken_again_as_the_run_goes_on()
    {
        using var engine = TestEngine.Start();
        Boxes.Forget();
        var (theme, _) = WorldThemeReader.Read("town", GameHarness.WorldFile("town.json"));
        GameWorld.Use(theme!, null);
        var level = new RunnerLevel { Patterns = [new RunnerPattern("coins", 10f, [new RunnerItem(RunnerItemKind.Coins, 0, 0f)])] };
        var run = new RunSimulation(level, seed: 3);
        var world = new RunWorld(new SceneObject("Run"), run);
        var scenery = world.Root.transform.Find("Scenery")!;

        Assert.True(RenderSettings.fog);
        Assert.Equal(theme!.FogColor, RenderSettings.fogColor);
        var made = 0;
        for (var step = 1; step <= 6000; step++)
        {
            run.Step(Step, RunCommand.None);
            world.Show(run, Step);
            if (step == 1)
            {
                made = scenery.childCount;
            }
            if (step % 500 == 0)
            {
                var placed = world.Scenery.Placed.ToList();
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // Every row on each side, from just behind the runner to well ahead, every few metres.
                    var ahead = placed.Where(p => p.Side == side && p.Z > run.Distance && p.Z < run.Distance + 150f).ToList();
                    Assert.True(ahead.Count >= theme.Rows.Count * 10, $"{ahead.Count} models ahead on side {side}");
                    Assert.All(ahead, p => Assert.True(p.Model.activeSelf && p.Model.transform.position.x * side > 4f));
                }
                Assert.All(placed, p => Assert.InRange(p.Z, run.Distance - SceneryStreamer.Behind - 20f, run.Distance + SceneryStreamer.Ahead + 20f));
            }
        }

        Assert.True(run.Distance > 1000f);
        // Models are placed again, never made anew.
        Assert.Equal(made, scenery.childCount);
        RunWorld.Leave();
        Assert.False(RenderSettings.fog);
    }

    [Fact]
    public void The_hero_leans_into_a_lane_switch_and_stands_up_again_in_its_lane()
    {
        using var engine = TestEngine.Start();
        Boxes.Forget();
        var run = new RunSimulation(new RunnerLevel { Patterns = [new RunnerPattern("coins", 10f, [new RunnerItem(RunnerItemKind.Coins, 0, 0f)])] }, seed: 3);
        var world = new RunWorld(new SceneObject("Run"), run);

        run.Step(Step, RunCommand.Left);
        world.Show(run, Step);
        run.Step(Step, RunCommand.None);
        world.Show(run, Step);
        Assert.True(world.Lean > 2f, $"lean {world.Lean}");
        for (var i = 0; i < 40; i++)
        {
            run.Step(Step, RunCommand.None);
            world.Show(run, Step);
        }
        Assert.Equal(0f, world.Lean);
        run.Step(Step, RunCommand.Right);
        world.Show(run, Step);
        run.Step(Step, RunCommand.None);
        world.Show(run, Step);
        Assert.True(world.Lean < -2f, $"lean {world.Lean}");
    }

    private static void AssertBoxesMatch(RunSimulation run, RunWorld world)
    {
        var expected = run.Items
            .Where(item => !item.Gone && item.Z >= run.Distance - 11f)
            .Select(item => Where(item.Kind.ToString(), world.Ground(item)))
            .Order()
            .ToList();
        var shown = ItemBoxes(world)
            .Where(box => box.activeSelf)
            .Select(box => Where(box.name, box.transform.localPosition))
            .Order()
            .ToList();
        Assert.Equal(expected, shown);
    }

    private static string Where(string kind, Vector3 at) => FormattableString.Invariant($"{kind} {at.x:0.00} {at.y:0.00} {at.z:0.00}");

    private static List<SceneObject> ItemBoxes(RunWorld world)
    {
        var kinds = Enum.GetNames<RunnerItemKind>();
        // Only the looks of items: scenery, land and effects are children of the run too.
        var boxes = new List<SceneObject>();
        foreach (var child in world.Root.transform)
        {
            if (kinds.Contains(child.name))
            {
                boxes.Add(child.sceneObject);
            }
        }
        return boxes;
    }
}
