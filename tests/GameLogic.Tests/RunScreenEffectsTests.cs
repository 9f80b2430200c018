/*
 * Follows the three full-screen effects on the run camera while the bot plays with a fixed seed.
 * The checks depend on the order of events in that run: first a strike with its flash, then a
 * fever with colour grade and blur. Changing the seed or the bot's play can therefore break the
 * test without a fault in the effects.
 */
using Tovra.Engine;

namespace Tovra.GameLogic.Tests;

/// <summary>The run camera's full-screen effects follow the run's fevers and strikes on the manual clock.</summary>
[Collection("Engine")]
public sealed class RunScreenEffectsTests
{
    [Fact]
    public void A_fever_eases_its_look_in_and_out_in_its_colour_and_a_strike_flashes_briefly()
    {
        // Seed 8 strikes early and reaches a fever later.
        using var game = GameHarness.Start(autoplaySeconds: 40f, seed: 8);
        game.StepUntil(() => game.Flow.Screen == GameScreen.Run, 600);
        var screen = EngineObject.FindObjectOfType<RunScreen>()!;
        var run = screen.Simulation!;
        var effects = screen.World!.Camera.GetComponents<ScreenEffect>();
        // The indexes below rely on this order of the components.
        Assert.Equal([ScreenShaders.ColorGrade, ScreenShaders.RadialBlur, ScreenShaders.Flash], effects.Select(e => e.material!.shader.name));
        var (grade, blur, flash) = (effects[0], effects[1], effects[2]);
        Assert.All(effects, e => Assert.False(e.isVisible));

        game.StepUntil(() => flash.isVisible, 60 * 30);
        Assert.True(game.Engine.LogSink.Contains("Runner===strike at"));
        // No fever has begun yet, so the flash must show without the colour grade.
        Assert.False(grade.isVisible);
        game.StepUntil(() => !flash.isVisible, (int)(RunScreenEffects.FlashSeconds * 60f) + 2);

        game.StepUntil(() => run.IsInFever, 60 * 30);
        var fever = PostEffectFever.FeverColor;
        Assert.Equal(new Color(fever.r, fever.g, fever.b, RunScreenEffects.TintAmount), grade.material!.GetColor("_TintColor"));
        // One step of half the fade-in should bring the grade to about 0.5; the range leaves room
        // for the frame in which the fever began.
        game.Engine.Step(RunScreenEffects.FeverFadeInSeconds / 2f);
        Assert.InRange(grade.intensity, 0.3f, 0.7f);
        // The extra 0.02 s takes the fade past its end, where it must stop at exactly 1.
        game.Engine.Step(RunScreenEffects.FeverFadeInSeconds / 2f + 0.02f);
        Assert.Equal(1f, grade.intensity);
        Assert.Equal(1f, blur.intensity);

        game.StepUntil(() => !run.IsInFever || run.IsOver, 60 * 30);
        game.Engine.Step(RunScreenEffects.FeverFadeOutSeconds + 0.02f);
        Assert.False(grade.isVisible);
        Assert.False(blur.isVisible);
    }
}
