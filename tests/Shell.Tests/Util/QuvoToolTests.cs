/*
 * Runs the tween helpers of QuvoTool on a test engine and reads the transforms they drive. A test
 * starts its own engine, starts a tween on a scene object, moves the clock on with engine.Step and
 * compares the transform with a value worked out by hand. Durations are one second and easing is
 * linear, so the expected value is the elapsed share of the way from start to end.
 */
using Tovra.Engine;
using Tovra.Tweening;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

[Collection("Engine")]
public sealed class QuvoToolTests
{
    private static readonly AnimationCurve LinearCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    [Fact]
    public void Start_value_is_written_at_once_and_a_missing_one_starts_from_the_current_value()
    {
        using var engine = TestEngine.Start();
        var jumped = new SceneObject("jumped");
        var plain = new SceneObject("plain");
        plain.transform.localScale = new Vector3(2f, 2f, 2f);

        QuvoTool.TweenLocalPositon(jumped, new Vector3(5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f, Ease.Linear);
        // A null start means the scale the object has now: from 2 to 4, half a second in, gives 3.
        QuvoTool.TweenLocalScale(plain.transform, null, new Vector3(4f, 4f, 4f), 1f, LinearCurve);
        // Read before any step, so the call itself has to write the start value; waiting for the
        // first update would leave the object at its old place.
        Assert.Equal(new Vector3(5f, 0f, 0f), jumped.transform.localPosition);

        engine.Step(0.5f);

        Assert.True(jumped.transform.localPosition == new Vector3(7.5f, 0f, 0f));
        Assert.True(plain.transform.localScale == new Vector3(3f, 3f, 3f));
    }

    [Fact]
    public void Move_x_freezes_the_other_axes_at_their_values_of_the_call()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("slid");
        go.transform.localPosition = new Vector3(3f, 4f, 5f);

        QuvoTool.TweenLocalMoveX(go, 0f, 10f, 1f, LinearCurve);
        Assert.Equal(new Vector3(0f, 4f, 5f), go.transform.localPosition);
        engine.Step(0.25f);
        // Disturbs y in the middle of the tween. The next update has to write 4 back, because y
        // and z were taken when the call was made; x is kept and reaches 5 after two quarter
        // steps.
        go.transform.localPosition = new Vector3(go.transform.localPosition.x, 99f, 5f);
        engine.Step(0.25f);

        Assert.True(go.transform.localPosition == new Vector3(5f, 4f, 5f));
        engine.Step(0.5f);
        Assert.Equal(new Vector3(10f, 4f, 5f), go.transform.localPosition);
    }

    [Fact]
    public void Move_y_moves_only_y()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("lifted");
        go.transform.localPosition = new Vector3(3f, 4f, 5f);

        QuvoTool.QuvoLocalMoveY(go.transform, 1f, 2f, 1f, LinearCurve, No_TimeScale: true);
        engine.Step(1f);

        Assert.Equal(new Vector3(3f, 2f, 5f), go.transform.localPosition);
    }

    [Fact]
    public void Euler_angle_tween_goes_the_long_way_and_rotation_tween_the_short_way()
    {
        using var engine = TestEngine.Start();
        var euler = new SceneObject("euler");
        var rotation = new SceneObject("rotation");

        // Euler angles are blended as plain numbers, so halfway from 350 to 10 is 180. As a
        // rotation 350 equals -10, so the short way passes through 0 at the same moment.
        QuvoTool.TweenLocalEulerAngles(euler, new Vector3(0f, 0f, 350f), new Vector3(0f, 0f, 10f), 1f, LinearCurve);
        QuvoTool.TweenLocalRotation(rotation, Quaternion.Euler(0f, 0f, 350f), new Vector3(0f, 0f, 10f), 1f, Ease.Linear);
        engine.Step(0.5f);

        Assert.Equal(180f, euler.transform.localEulerAngles.z, 2);
        Assert.True(Quaternion.Angle(rotation.transform.localRotation, Quaternion.identity) < 0.01f);
        engine.Step(0.5f);
        Assert.Equal(10f, euler.transform.localEulerAngles.z, 2);
        Assert.True(Quaternion.Angle(rotation.transform.localRotation, Quaternion.Euler(0f, 0f, 10f)) < 0.01f);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Quvo_forms_ignore_the_time_scale_only_when_asked(bool noTimeScale, float expectedX)
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("paused");
        // With a scale of 0 the step below adds no scaled time. Only a tween that ignores the
        // scale advances, by 0.5 s, to x = 5.
        Time.timeScale = 0f;

        var tween = QuvoTool.QuvoPositon(go, Vector3.zero, new Vector3(10f, 0f, 0f), 1f, Ease.Linear, noTimeScale);
        engine.Step(0.5f);

        Assert.Equal(noTimeScale, tween.isIndependentUpdate);
        Assert.Equal(expectedX, go.transform.position.x, 4);
    }

    [Fact]
    public void Tween_forms_respect_the_time_scale_and_return_a_handle_the_caller_controls()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("moved");
        var tween = QuvoTool.TweenPositon(go.transform, null, new Vector3(10f, 0f, 0f), 1f, Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Set after the tween has started, so the scale must be applied while it runs. At half
        // speed the steps bring it to 0.5, 1.5 and 2 seconds: x is 5 on the way out, 5 again on
        // the way back, then 0, where the second loop ends and the handle goes inactive.
        Time.timeScale = 0.5f;

        engine.Step(1f);
        Assert.Equal(5f, go.transform.position.x, 4);
        engine.Step(2f);
        Assert.Equal(5f, go.transform.position.x, 4);
        engine.Step(1f);
        Assert.Equal(0f, go.transform.position.x);
        Assert.False(tween.IsActive());
    }
}
