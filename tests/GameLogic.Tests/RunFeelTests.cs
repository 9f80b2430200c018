using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.GameLogic.Tests;

/// <summary>What the run answers with, on the manual clock: coins fly to the counter, "+N" pops, and a crash falls, slows and ends.</summary>
[Collection("Engine")]
public sealed class RunFeelTests
{
    [Fact]
    public void Coins_fly_to_the_counter_and_a_struck_guard_breaks_apart_with_a_pop_of_its_score()
    {
        using var game = GameHarness.Start(autoplaySeconds: 40f, seed: 1);
        game.StepUntil(() => game.Flow.Screen == GameScreen.Run, 600);
        var screen = game.Flow.Run!;
        var run = screen.Simulation!;
        var feel = screen.World!.Feel;

        game.StepUntil(() => run.Coins > 0, 60 * 20);
        Assert.True(feel.CoinsInFlight > 0);
        var coins = run.Coins;
        game.StepUntil(() => feel.CoinsInFlight == 0 || run.Coins > coins, (int)(RunFeel.CoinFlightSeconds * 60f) + 2);

        game.StepUntil(() => run.Enemies > 0, 60 * 30);
        var pop = Assert.Single(screen.Hud!.PopLabels, label => label.sceneObject.activeSelf && label.text == "+" + run.Level.EnemyScore);
        Assert.Contains(SceneObject.FindObjectsOfType<Transform>(), t => t.name == "Guard piece" && t.sceneObject.activeSelf);
        game.Engine.Step(RunHud.PopSeconds + 0.05f);
        Assert.False(pop.sceneObject.activeSelf);
    }

    [Fact]
    public void After_a_strike_the_sword_arm_comes_down_into_the_run()
    {
        using var game = GameHarness.Start(dressed: true);
        WidgetKit.Click(game.Flow.Home!.StartButton!);
        game.Engine.Step(GameHarness.Frame, 30);
        var hero = game.Flow.Run!.World!.Hero;
        var arm = hero.transform.Find("Skeleton/Hips/Spine/Chest/UpperArm_R")!;
        var chest = arm.parent!;
        // The same moment of the run clip with and without a strike in between.
        var runArm = arm.localRotation;
        var runChest = chest.localRotation;

        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.J, true);
        game.Engine.Step(GameHarness.Frame);
        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.J, false);
        game.Engine.Step(GameHarness.Frame, 8);
        Assert.True(Quaternion.Angle(arm.localRotation, runArm) > 30f, "the arm swings up in the strike");
        game.Engine.Step(GameHarness.Frame, 28);

        Assert.False(game.Flow.Run!.Simulation!.IsStriking);
        // Back in the run clip, the chest turned back and the arm in the run's swing (within a swing's reach of it).
        Assert.True(Quaternion.Angle(chest.localRotation, runChest) < 12f, $"chest {Quaternion.Angle(chest.localRotation, runChest)}");
        Assert.True(Quaternion.Angle(arm.localRotation, Quaternion.identity) < 60f, $"arm {arm.localEulerAngles}");
    }

    [Fact]
    public void A_crash_plays_the_fall_slows_time_for_a_moment_and_the_result_shows_the_ordinary_world()
    {
        using var game = GameHarness.Start(dressed: true);
        WidgetKit.Click(game.Flow.Home!.StartButton!);
        game.Engine.Step(GameHarness.Frame, 2);
        var screen = game.Flow.Run!;
        var run = screen.Simulation!;

        // Nobody plays: the runner meets the first obstacle in its lane.
        game.StepUntil(() => run.IsOver, 60 * 60);
        game.Engine.Step(GameHarness.Frame, 2);
        Assert.Equal(RunScreen.SlowTimeScale, Time.timeScale);
        var animation = screen.World!.Hero.GetComponent<Animation>()!;
        Assert.True(animation.IsPlaying(CharacterHeroProvider.FallClip));
        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 10);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(screen.World.FeverAura.activeSelf);
        Assert.Equal(Quaternion.identity, screen.World.HeroHolder.rotation);
    }
}
