/*
 * Builds the motion stage under a parent at (100, 20, 0), runs it for two seconds without drawing,
 * and checks where its parts stand and what it logged.
 */
using Tovra.Engine;
using Tovra.Scenes.Effects;

namespace Tovra.Render.Tests;

/// <summary>The motion stage without a window: built under a parent at an offset, as a larger stage holds it.</summary>
[Collection("Engine")]
public class MotionStageTests
{
    [Fact]
    public void Under_a_parent_at_an_offset_the_stage_builds_there_without_labels_and_runs_with_one_line_for_the_absent_game_logic()
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("effects");
        parent.transform.position = new Vector3(100f, 20f, 0f);

        var stage = MotionStage.Build(parent);
        engine.Step(1f / 60f, 120);

        Assert.Null(stage.Camera);
        Assert.Null(EngineObject.FindObjectOfType<Canvas>());
        // The range is centred on the parent's x of 100, so a bottle placed without the parent's
        // offset would fail.
        Assert.All([stage.SwayingBottle, stage.RockingBottle, stage.FillingBottle], b => Assert.InRange(b.transform.position.x, 90f, 110f));
        Assert.True(stage.Turntable.transform.IsChildOf(parent.transform));
        Assert.InRange(stage.FillingBottle.finalPoint.y, 10f, 20f);
        // One entry for all 120 frames: a message repeated per frame would fail here.
        var line = Assert.Single(engine.LogSink.Entries);
        Assert.Contains("Assembly-GameLogic is not loaded", line.Message, StringComparison.Ordinal);
    }
}
