/*
 * Plays tweens on a manual clock and checks their values, callbacks and lifetime. Each test starts
 * a TestEngine, creates tweens whose getters and setters close over local variables or fields, and
 * steps the engine by chosen amounts of time. The setters run inside those calls, so the variables
 * can be read straight afterwards. Tweens and the engine loop are static state, which is why the
 * class belongs to the "Engine" collection and why each engine is disposed when its test ends.
 */
using Tovra.Engine;

namespace Tovra.Tweening.Tests;

[Collection("Engine")]
public sealed class TweenPlaybackTests
{
    /// <summary>
    /// The comparisons are exact on purpose: start + (end - start) * 1 can miss the end through
    /// float rounding, so the last write has to be the end value itself, whatever the ease did
    /// before.
    /// </summary>
    [Fact]
    public void Every_value_kind_lands_exactly_on_its_end_value()
    {
        using var engine = TestEngine.Start();
        var f = 0.1f;
        var v = new Vector3(0.1f, 0.2f, 0.3f);
        var c = new Color(0.1f, 0.7f, 0.3f, 0.9f);
        var q = Quaternion.Euler(10f, 20f, 30f);
        var fEnd = 0.3f;
        var vEnd = new Vector3(1.7f, -3.3f, 0.7f);
        var cEnd = new Color(0.9f, 0.2f, 0.6f, 0.1f);
        var qEnd = Quaternion.Euler(33f, 250f, 71f);
        var completions = 0;
        Tweens.To(() => f, x => f = x, fEnd, 0.7f).SetEase(Ease.InOutElastic).OnComplete(() => completions++);
        Tweens.To(() => v, x => v = x, vEnd, 0.7f).SetEase(Ease.OutBack).OnComplete(() => completions++);
        Tweens.To(() => c, x => c = x, cEnd, 0.7f).SetEase(Ease.InBounce).OnComplete(() => completions++);
        var rotation = Tweens.To(() => q, x => q = x, qEnd, 0.7f).OnComplete(() => completions++);

        // One second of frames for 0.7 s tweens: the frames after the end would show up as extra
        // completions if a finished tween kept running.
        engine.Step(0.1f, 10);

        Assert.Equal(fEnd, f);
        // Comparing component by component keeps the check independent of how the types define
        // equality.
        Assert.True(v.x == vEnd.x && v.y == vEnd.y && v.z == vEnd.z);
        Assert.True(c.r == cEnd.r && c.g == cEnd.g && c.b == cEnd.b && c.a == cEnd.a);
        Assert.True(q.x == qEnd.x && q.y == qEnd.y && q.z == qEnd.z && q.w == qEnd.w);
        Assert.Equal(4, completions);
        Assert.False(rotation.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_the_first_frame_moves_by_its_delta()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        // This frame lies wholly within the delay. The next one ends the delay at 0.5 s and has
        // 0.25 s left to play, giving 4 + 6 * 0.25 = 5.5. A start value read at creation would
        // give 2.5.
        engine.Step(0.25f);
        value = 4f;
        Assert.Equal(4f, value);
        engine.Step(0.5f);

        // 0.25 s into the tween, from 4 towards 10.
        Assert.Equal(4f + (6f * 0.25f), value, 4);
        Assert.Equal(4f, ((Tweener<float>)tween).startValue);
    }

    /// <summary>
    /// A single step lands inside a later pass, so whole passes must be taken off the elapsed time.
    /// At 1.25 s yoyo is a quarter into its way back (0.75), while restart is a quarter into a new
    /// pass (0.25). At 2.5 s yoyo runs forwards again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2.75f, 0.75f)]
    public void Loops_restart_or_turn_back(LoopType type, float at, float expected)
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        engine.Step(at);

        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Even_yoyo_ends_exactly_on_the_start_value_after_reporting_each_pass()
    {
        using var engine = TestEngine.Start();
        var value = 0.3f;
        var passes = 0;
        var done = false;
        Tweens.To(() => value, x => value = x, 7f, 0.5f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => passes++).OnComplete(() => done = true);

        // Both passes together last 1 s. Nine frames stop clearly before that and eleven clearly
        // after it, so rounding in the summed 0.1 s steps cannot decide the result.
        engine.Step(0.1f, 9);
        Assert.False(done);
        engine.Step(0.1f, 2);
        Assert.True(done);
        Assert.Equal(0.3f, value);
        Assert.Equal(2, passes);
    }

    [Fact]
    public void Infinite_loops_run_until_killed_and_kill_with_complete_stops_at_the_pass_end()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Each of these frames plays exactly one pass. The half pass that follows reads 0.5 in
        // either direction, so only the final 0 after the kill shows that the tween was on its way
        // back.
        engine.Step(1f, 101);
        engine.Step(0.5f);
        Assert.True(tween.IsPlaying());
        Assert.Equal(0.5f, value, 3);

        tween.Kill(complete: true);

        // 101 passes are done; the 102nd runs backwards and ends at the start.
        Assert.Equal(0f, value);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_independent_ones()
    {
        using var engine = TestEngine.Start();
        var scaled = 0f;
        var independent = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => independent, x => independent = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // The first two frames add no scaled time but a full second of unscaled time. At scale 2
        // the later 0.25 s frame counts as 0.5 s, which is all the progress the scaled tween
        // makes.
        Time.timeScale = 0f;

        engine.Step(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, independent, 4);

        engine.Step(0.5f);
        Assert.Equal(1f, independent);
        Time.timeScale = 2f;
        engine.Step(0.25f);
        Assert.Equal(0.5f, scaled, 4);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_skips_completion()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var completed = false;
        var killed = 0;
        var tween = Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed++);
        engine.Step(0.5f);

        tween.Kill();
        // A full second more would finish the tween if the kill had not taken effect.
        engine.Step(1f);

        Assert.Equal(0.5f, value, 4);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsPlaying());
        // Asking a dead tween to complete must not bring back the skipped completion callback.
        tween.Kill(complete: true);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_even_before_the_tween_started()
    {
        using var engine = TestEngine.Start();
        var value = 2f;
        var order = new List<string>();
        var tween = Tweens.To(() => value, x => value = x, 5f, 1f).SetDelay(3f).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));

        // No frame has run and the 3 s delay is still pending, so the end value has to be written
        // without the tween ever having played. Completion is reported before the kill.
        tween.Kill(complete: true);

        Assert.Equal(5f, value);
        Assert.Equal(["complete", "kill"], order);
    }

    /// <summary>
    /// Covers re-entrancy: Complete is called while the tween is in the middle of its own update,
    /// and the jump to the end calls the same callback again. Without a guard, that would recurse
    /// or report completion twice.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_finished_from_its_own_update_callback_completes_once(bool byStepCallback)
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var completions = 0;
        var kills = 0;
        var tween = Tweens.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(2)
            .OnComplete(() => completions++).OnKill(() => kills++);
        // The condition still holds when the jump to the end calls the callback again.
        Action finishWhenFar = () =>
        {
            if (value >= 5f || tween.CompletedLoops() > 0)
            {
                tween.Complete();
            }
        };
        if (byStepCallback)
        {
            tween.OnStepComplete(finishWhenFar);
        }
        else
        {
            tween.OnUpdate(finishWhenFar);
        }

        // These 1.2 s are shorter than the two passes of 1 s each, so completion can only come
        // from the callback.
        engine.Step(0.2f, 6);

        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_frame_that_runs_through_several_passes_to_the_end_reports_each_pass()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var passes = new List<int>();
        // Declared before it is assigned because the callback reads the tween it is attached to.
        // The callback first runs during a step, when the variable is set.
        Tween? tween = null;
        tween = Tweens.To(() => value, x => value = x, 1f, 1f).SetLoops(3).OnStepComplete(() => passes.Add(tween!.CompletedLoops()));
        engine.Step(0f);

        // Five seconds cover all three passes at once. The loop count must advance between the
        // callbacks; otherwise each would see 3.
        engine.Step(5f);

        Assert.Equal([1, 2, 3], passes);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var tween = Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear);
        engine.Step(0.25f);
        tween.Pause();
        // A paused tween stays active but collects no time. If these 10 s counted, it would be
        // finished instead of going on from 0.25.
        engine.Step(10f);
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());
        Assert.Equal(0.25f, value, 4);

        tween.Play();
        engine.Step(0.25f);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Zero_duration_completes_on_the_first_update()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var done = false;
        Tweens.To(() => value, x => value = x, 3f, 0f).OnComplete(() => done = true);
        // Even a frame of no length must finish it. Elapsed time over duration would be 0 / 0
        // here, so a zero duration cannot go through the usual progress calculation.
        engine.Step(0f);
        Assert.Equal(3f, value);
        Assert.True(done);
    }

    /// <summary>
    /// The script creates its tween during the first frame's Update. That frame's 0.5 s passed
    /// before the tween existed, so only the second frame may move it.
    /// </summary>
    [Fact]
    public void Tween_made_in_a_script_update_does_not_age_by_that_frame()
    {
        using var engine = TestEngine.Start();
        var holder = new SceneObject("holder").AddComponent<TweenStarter>();
        engine.Step(0.5f);
        Assert.Equal(0f, holder.value);
        engine.Step(0.5f);
        Assert.Equal(0.5f, holder.value, 4);
    }

    [Fact]
    public void Completion_that_chains_a_new_tween_runs_it_from_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var second = false;
        Tweens.To(() => value, x => value = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            Tweens.To(() => value, x => value = x, 0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => second = true));

        // Ends the first tween exactly, and its callback creates the second. The value staying at
        // 1 shows that the new tween is not advanced in the same frame; it then needs two frames
        // of 0.25 s to return to 0.
        engine.Step(0.5f);
        Assert.Equal(1f, value);
        engine.Step(0.25f);
        Assert.Equal(0.5f, value, 4);
        engine.Step(0.25f);
        Assert.True(second);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_its_tween_dies_while_others_go_on()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f);
        Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear);

        // Two frames, yet one log entry: the first exception ends the broken tween, so its setter
        // is not called again.
        engine.Step(0.25f, 2);

        Assert.False(broken.IsActive());
        Assert.Single(engine.LogSink.Entries, e => e.Exception is InvalidOperationException);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_the_tagged_tweens()
    {
        using var engine = TestEngine.Start();
        var a = 0f;
        var b = 0f;
        var tag = new object();
        Tweens.To(() => a, x => a = x, 1f, 1f).SetTarget(tag);
        Tweens.To(() => b, x => b = x, 1f, 1f);

        // The returned number counts the tweens that were killed. The untagged one still reaches
        // its end in the step below.
        Assert.Equal(1, Tweens.Kill(tag));
        engine.Step(2f);

        Assert.Equal(0f, a);
        Assert.Equal(1f, b);
    }

    /// <summary>
    /// Each kill callback adds a tween to the list while KillAll is working through it. Only the
    /// tweens present at the start may be killed; taking in the new ones would leave the active
    /// count below the expected one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_all_kills_every_tween_it_found_and_spares_those_its_callbacks_start(bool complete)
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        // Enough sizes that some fill the tween list exactly, whatever its capacity now is.
        for (var count = 1; count <= 300; count++)
        {
            var found = new List<Tween>();
            var started = new List<Tween>();
            for (var i = 0; i < count; i++)
            {
                found.Add(Tweens.To(() => value, x => value = x, 1f, 1f).OnKill(() => started.Add(Tweens.To(() => value, x => value = x, 1f, 1f))));
            }

            Tweens.KillAll(complete);

            Assert.DoesNotContain(found, t => t.IsActive());
            Assert.Equal(count, started.Count);
            Assert.All(started, t => Assert.True(t.IsActive()));
            Assert.Equal(count, Tweens.ActiveCount);
            // The started tweens have no kill callback, so this empties the list for the next
            // size.
            Tweens.KillAll();
        }
    }

    [Fact]
    public void Tweens_keep_their_own_progress_when_dead_ones_are_packed_out()
    {
        using var engine = TestEngine.Start();
        var values = new float[40];
        var tweens = new Tween[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            // A copy for each tween; closures over the loop variable itself would all share its
            // final value.
            var slot = i;
            // Different durations give each tween its own value, so progress that ended up with
            // the wrong tween after packing is noticed.
            tweens[i] = Tweens.To(() => values[slot], x => values[slot] = x, 1f, 1f + slot).SetEase(Ease.Linear);
        }
        engine.Step(0.5f);
        for (var i = 0; i < values.Length; i += 2)
        {
            tweens[i].Kill();
        }

        // The first frame after the kills packs the dead half out; the survivors move down.
        engine.Step(0.5f, 2);

        for (var i = 0; i < values.Length; i++)
        {
            // Even slots were killed after one 0.5 s frame, odd ones played three. Slot 3 lasts 4
            // s and stands at 1.5 / 4 = 0.375. The shortest survivor lasts 2 s, so none has
            // finished yet.
            var played = i % 2 == 0 ? 0.5f : 1.5f;
            Assert.Equal(played / (1f + i), values[i], 4);
            Assert.Equal(played, tweens[i].Elapsed(), 4);
            Assert.Equal(i % 2 == 1, tweens[i].IsActive());
        }
        Assert.Equal(values.Length / 2, Tweens.ActiveCount);
    }

    [Fact]
    public void Quaternion_tween_turns_the_short_way()
    {
        using var engine = TestEngine.Start();
        var rotation = Quaternion.Euler(0f, 0f, 350f);
        Tweens.To(() => rotation, x => rotation = x, new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);

        engine.Step(0.5f);

        // From 350 to 10 degrees the short way is 20 degrees through zero, so the middle is no
        // rotation at all. The long way would pass 180 degrees.
        Assert.True(Quaternion.Angle(rotation, Quaternion.identity) < 0.01f);
    }

    [Fact]
    public void Curve_replaces_the_named_ease()
    {
        using var engine = TestEngine.Start();
        var value = 0f;
        // The curve reaches 1 half way and falls back to 0.5, so the tween peaks at 10 and
        // finishes on 5, not on its end value. InQuad would give 2.5 at the middle.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0.5f, 0f, 0f));
        Tweens.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.InQuad).SetEase(curve);

        engine.Step(0.5f);
        Assert.Equal(10f, value, 4);
        engine.Step(0.5f);
        Assert.Equal(5f, value, 4);
    }

    [Fact]
    public void Engine_reset_drops_running_tweens()
    {
        var value = 0f;
        using (TestEngine.Start())
        {
            // Disposing the first engine must drop this tween. Its setter still points at the
            // outer variable, so a survivor would change the value during the 2 s step below.
            Tweens.To(() => value, x => value = x, 1f, 1f);
        }
        using var engine = TestEngine.Start();
        engine.Step(2f);
        Assert.Equal(0f, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Creates its tween from inside a script's Update, once only; without the flag each frame
    /// would add another tween on the same field.
    /// </summary>
    private sealed class TweenStarter : Script
    {
        public float value;
        private bool started;

        protected override void Update()
        {
            if (!started)
            {
                started = true;
                Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear);
            }
        }
    }
}
