/*
 * Checks the shared tween base class through RecordingTweener, which keeps the factors it is asked
 * to apply. Tests get a tweener from Running, from AddComponent or from Begin, set its public and
 * internal state, then move it with engine.Step or call Sample directly. Time turns into a factor
 * by a signed rate, amountPerDelta, whose sign is the direction; style decides what happens at the
 * ends, and easing and curve shape the factor before it is recorded. Most timed tests use a
 * duration of 1, so a step in seconds equals the change in factor.
 */
using Main;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Ui;

[Collection("Engine")]
public sealed class UITweenerTests
{
    /// <summary>A tweener past its first frame: started, factor 0, going forwards.</summary>
    private static RecordingTweener Running(TestEngine engine, float duration = 1f)
    {
        var tweener = new SceneObject("tweened").AddComponent<RecordingTweener>();
        tweener.duration = duration;
        tweener.animationCurve = null;
        // A zero-length step gets the tweener past its start without moving it. Tests can then add
        // a delta to the factor without allowing for the start or a delay.
        engine.Step(0f);
        return tweener;
    }

    /// <summary>
    /// The rate is stored along with the duration it was worked out for. A zero duration gives 1000
    /// even when the stored duration matches; 0.5 gives 1 / 0.5 = 2; 0.25 with a negative stored
    /// rate gives -4, as the sign is kept; and a matching non-zero duration returns the stored -7
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 1000f)]
    [InlineData(0.5f, 0f, 5f, 2f)]
    [InlineData(0.25f, 0f, -5f, -4f)]
    [InlineData(0.25f, 0.25f, -7f, -7f)]
    public void Amount_per_delta(float duration, float storedDuration, float storedAmount, float expected)
    {
        using var engine = TestEngine.Start();
        var tweener = new SceneObject("t").AddComponent<RecordingTweener>();
        tweener.duration = duration;
        tweener.mDuration = storedDuration;
        tweener.mAmountPerDelta = storedAmount;

        Assert.Equal(expected, tweener.amountPerDelta);
    }

    [Fact]
    public void Zero_duration_completes_in_its_first_running_step()
    {
        using var engine = TestEngine.Start();
        var tweener = UITweener.Begin<RecordingTweener>(new SceneObject("t"), 0f)!;
        tweener.animationCurve = null;

        // At the zero-duration rate of 1000, a step of 0.01 is worth a factor of 10, far past the
        // end.
        engine.Step(0.01f);

        Assert.Equal((1f, true), tweener.last);
        // Samples at factor 0 are allowed, but no unfinished value in between may be applied.
        Assert.DoesNotContain(tweener.samples, s => !s.Finished && s.Factor > 0f);
    }

    [Theory]
    [InlineData(UITweener.DelayAffects.Forward, true, true)]
    [InlineData(UITweener.DelayAffects.Forward, false, false)]
    [InlineData(UITweener.DelayAffects.Reverse, true, false)]
    [InlineData(UITweener.DelayAffects.Reverse, false, true)]
    [InlineData(UITweener.DelayAffects.Both, true, true)]
    [InlineData(UITweener.DelayAffects.Both, false, true)]
    public void Delay_applies_in_the_directions_it_is_set_for(UITweener.DelayAffects affects, bool forward, bool delayed)
    {
        using var engine = TestEngine.Start();
        var tweener = Running(engine);
        // Disabling clears the started state, so Play begins afresh and has to decide again
        // whether the delay applies.
        tweener.enabled = false;
        tweener.delay = 0.5f;
        tweener.delayAffects = affects;
        // Starts at the end the tween will leave, so that it has room to move in either direction.
        tweener.tweenFactor = forward ? 0f : 1f;

        tweener.Play(forward);
        engine.Step(0.25f);

        // The step of 0.25 is shorter than the delay of 0.5. A delayed tween therefore stays at
        // its end, and one without delay moves by 0.25.
        var moved = forward ? 0.25f : 0.75f;
        Assert.Equal(delayed ? (forward ? 0f : 1f) : moved, tweener.tweenFactor, 4);
    }

    /// <summary>
    /// 0.9 + 0.35 = 1.25. Loop keeps the fraction, 0.25; PingPong reflects it to 0.75 and turns
    /// round; Once stops at 1 and keeps its direction. At the low end 0.1 - 0.35 = -0.25 reflects
    /// to 0.25 and the direction becomes positive. Only Once reports a finish.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Loop, 0.9f, 1f, 0.35f, 0.25f, 1f)]
    [InlineData(UITweener.Style.PingPong, 0.9f, 1f, 0.35f, 0.75f, -1f)]
    [InlineData(UITweener.Style.PingPong, 0.1f, -1f, 0.35f, 0.25f, 1f)]
    [InlineData(UITweener.Style.PingPong, 0.75f, 1f, 0.5f, 0.75f, -1f)]
    [InlineData(UITweener.Style.Once, 0.9f, 1f, 0.35f, 1f, 1f)]
    public void Ends_wrap_by_style(UITweener.Style style, float factor, float direction, float delta, float expected, float expectedDirection)
    {
        using var engine = TestEngine.Start();
        var tweener = Running(engine);
        tweener.style = style;
        tweener.mFactor = factor;
        // With a duration of 1 the rate is 1 or -1, so the direction can be written as the rate
        // itself.
        tweener.mAmountPerDelta = direction;

        engine.Step(delta);

        Assert.Equal(expected, tweener.tweenFactor, 4);
        Assert.Equal(expectedDirection, MathF.Sign(tweener.amountPerDelta));
        Assert.Equal(style == UITweener.Style.Once, tweener.last.Finished);
    }

    [Fact]
    public void Once_holds_its_end_and_reports_itself_as_current_while_finishing()
    {
        using var engine = TestEngine.Start();
        var tweener = Running(engine);
        // Cleared first, so the last assertion shows that finishing puts the earlier value back.
        UITweener.current = null;

        engine.Step(0.6f, 2);
        Assert.Equal((1f, true), tweener.last);
        // Reaching the end does not switch the tweener off; it goes on sampling the end until
        // something disables it.
        Assert.True(tweener.enabled);
        engine.Step(0.6f, 3);

        // The second of the first two steps finishes, and so does each of the three later ones: 1
        // + 3 = 4.
        Assert.Equal(4, tweener.samples.Count(s => s.Finished && s.Factor == 1f));
        Assert.All(tweener.currentDuringFinish, c => Assert.Same(tweener, c));
        Assert.Null(UITweener.current);
    }

    [Fact]
    public void Time_source_follows_ignore_time_scale()
    {
        using var engine = TestEngine.Start();
        var unscaled = Running(engine);
        var scaled = Running(engine);
        // The other tweener keeps the default, which ignores the time scale: it moves by 0.2, this
        // one by 0.2 × 0.5 = 0.1.
        scaled.ignoreTimeScale = false;
        Time.timeScale = 0.5f;

        engine.Step(0.2f);

        Assert.Equal(0.2f, unscaled.tweenFactor, 4);
        Assert.Equal(0.1f, scaled.tweenFactor, 4);
    }

    /// <summary>
    /// Plain EaseIn at 0.5 is 1 - sin(45°) = 0.29289, and steeper curves square instead: 0.5 × 0.5
    /// = 0.25. EaseInOut at 0.25 is 0.25 - sin(90°) / 2π = 0.090845. BounceOut mirrors BounceIn: 1
    /// - 0.765625 = 0.234375. The four BounceIn rows each fall in a different segment of the
    /// bounce. Only the input is clamped, so the row at 0.3636 can expect 1.000594.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, false, 0.3f, 0.3f)]
    [InlineData(UITweener.Method.EaseIn, false, 0.5f, 0.29289f)]
    [InlineData(UITweener.Method.EaseIn, true, 0.5f, 0.25f)]
    [InlineData(UITweener.Method.EaseOut, false, 0.5f, 0.70711f)]
    [InlineData(UITweener.Method.EaseOut, true, 0.5f, 0.75f)]
    [InlineData(UITweener.Method.EaseInOut, false, 0.25f, 0.090845f)]
    [InlineData(UITweener.Method.EaseInOut, true, 0f, 0f)]
    [InlineData(UITweener.Method.EaseInOut, true, 0.25f, 0.125f)]
    [InlineData(UITweener.Method.EaseInOut, true, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseInOut, true, 1f, 1f)]
    [InlineData(UITweener.Method.BounceIn, false, 0.3636f, 1.000594f)]
    [InlineData(UITweener.Method.BounceIn, false, 0.5f, 0.765625f)]
    [InlineData(UITweener.Method.BounceIn, false, 0.8f, 0.940000f)]
    [InlineData(UITweener.Method.BounceIn, false, 0.95f, 0.984531f)]
    [InlineData(UITweener.Method.BounceOut, false, 0.5f, 0.234375f)]
    [InlineData(UITweener.Method.Linear, false, 1.5f, 1f)]
    [InlineData(UITweener.Method.Linear, false, -0.5f, 0f)]
    public void Sample_eases_the_clamped_factor(UITweener.Method method, bool steeper, float factor, float expected)
    {
        using var engine = TestEngine.Start();
        var tweener = new SceneObject("t").AddComponent<RecordingTweener>();
        tweener.method = method;
        tweener.steeperCurves = steeper;
        // Removes the curve so that the recorded factor is the easing result alone.
        tweener.animationCurve = null;

        tweener.Sample(factor, false);

        Assert.Equal(expected, tweener.last.Factor, 4);
    }

    [Fact]
    public void Curve_is_applied_after_the_easing_and_the_default_curve_is_the_identity()
    {
        using var engine = TestEngine.Start();
        var tweener = new SceneObject("t").AddComponent<RecordingTweener>();
        tweener.method = UITweener.Method.EaseIn;
        tweener.steeperCurves = true;

        tweener.Sample(0.5f, false);
        Assert.Equal(0.25f, tweener.last.Factor, 5);

        // A falling line tells the order apart: easing first gives 0.25 and then 0.75, while the
        // curve first would give 0.5 and then 0.25.
        tweener.animationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        tweener.Sample(0.5f, false);
        Assert.Equal(0.75f, tweener.last.Factor, 5);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Tween_factor_is_clamped_on_write(float written, float stored)
    {
        using var engine = TestEngine.Start();
        var tweener = new SceneObject("t").AddComponent<RecordingTweener>();
        tweener.tweenFactor = written;
        Assert.Equal(stored, tweener.tweenFactor);
    }

    [Fact]
    public void Begin_reuses_the_group_zero_tweener_and_rearms_it()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("t");
        var grouped = go.AddComponent<RecordingTweener>();
        // The first tweener on the object belongs to another group, so taking whichever is found
        // first would pick the wrong one.
        grouped.tweenGroup = 3;
        var plain = go.AddComponent<RecordingTweener>();
        plain.method = UITweener.Method.BounceOut;
        plain.style = UITweener.Style.PingPong;
        plain.mFactor = 0.7f;
        plain.mStarted = true;
        plain.enabled = false;
        var oldCurve = plain.animationCurve;

        // Begin rewinds the factor, clears the started state, puts the style back to Once and
        // installs a new curve, but leaves the easing method alone. A caller that reuses a tweener
        // therefore inherits its old method.
        var begun = UITweener.Begin<RecordingTweener>(go, 0.5f, 0.25f);

        Assert.Same(plain, begun);
        Assert.Equal(2, go.GetComponents<RecordingTweener>().Length);
        Assert.True(begun!.enabled);
        Assert.False(begun.mStarted);
        Assert.Equal(0f, begun.tweenFactor);
        Assert.Equal(0.5f, begun.duration);
        Assert.Equal(0.25f, begun.delay);
        // 1 / 0.5 = 2, positive, so the tween runs forwards again.
        Assert.Equal(2f, begun.amountPerDelta);
        Assert.Equal(UITweener.Style.Once, begun.style);
        Assert.Equal(UITweener.Method.BounceOut, begun.method);
        Assert.NotSame(oldCurve, begun.animationCurve);
    }

    [Fact]
    public void Begin_adds_a_tweener_when_only_other_groups_exist()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("t");
        go.AddComponent<RecordingTweener>().tweenGroup = 1;

        var begun = UITweener.Begin<RecordingTweener>(go, 1f);

        // The tweener in group 1 is left alone and a second one is added in group 0.
        Assert.Equal(0, begun!.tweenGroup);
        Assert.Equal(2, go.GetComponents<RecordingTweener>().Length);
    }

    [Fact]
    public void Begin_logs_the_path_and_returns_none_when_the_tweener_cannot_be_added()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.transform.SetParent(root.transform);

        // Asking for UITweener itself is what makes adding the component fail; the error names the
        // object by its path from the root.
        Assert.Null(UITweener.Begin<UITweener>(child, 1f));
        Assert.True(engine.LogSink.Contains("Unable to add UITweener to Root/Child", LogType.Error));
    }

    [Fact]
    public void Hierarchy_path_lists_ancestors_root_first()
    {
        using var engine = TestEngine.Start();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.transform.SetParent(a.transform);
        c.transform.SetParent(b.transform);

        Assert.Equal("A/B/C", UITweener.GetHierarchy(c));
        Assert.Equal("A", UITweener.GetHierarchy(a));
        Assert.Equal("", UITweener.GetHierarchy(null));
    }

    [Fact]
    public void Disabling_clears_started_so_the_delay_applies_again_and_reset_on_disable_rewinds()
    {
        using var engine = TestEngine.Start();
        var tweener = Running(engine);
        // Set after the start, so the running tween ignores it and still moves by 0.25.
        tweener.delay = 0.5f;
        engine.Step(0.25f);
        Assert.Equal(0.25f, tweener.tweenFactor, 4);

        tweener.enabled = false;
        tweener.enabled = true;
        // Enabling starts the tween again, and 0.25 is still inside the delay of 0.5. The progress
        // made before is kept, because resetOnDisable is off.
        engine.Step(0.25f);
        Assert.Equal(0.25f, tweener.tweenFactor, 4);

        tweener.resetOnDisable = true;
        tweener.enabled = false;
        Assert.Equal(0f, tweener.tweenFactor);
        Assert.False(tweener.mStarted);
    }

    [Fact]
    public void Toggle_reverses_a_tweener_that_has_moved_and_finish_samples_the_end()
    {
        using var engine = TestEngine.Start();
        var tweener = Running(engine);
        engine.Step(0.5f);

        // The factor is above 0, so the direction turns: 0.5 - 0.25 = 0.25.
        tweener.Toggle();
        engine.Step(0.25f);
        Assert.Equal(0.25f, tweener.tweenFactor, 4);

        // Finish goes to the end in the current direction, which is 0 after the toggle, and unlike
        // a normal finish it also disables the tweener.
        tweener.Finish();
        Assert.Equal((0f, true), tweener.last);
        Assert.False(tweener.enabled);
    }
}
