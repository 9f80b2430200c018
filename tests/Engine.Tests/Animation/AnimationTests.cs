using Tovra.Engine.Tests.Math;
using AnimationComponent = Tovra.Engine.Animation;

namespace Tovra.Engine.Tests.Animation;

[Collection("Engine")]
public class AnimationTests
{
    /// <summary>
    /// Receives the events: functionName in an AnimationEvent is matched to these methods by name,
    /// so renaming one breaks the tests that use it. It sits on the same object as the animation
    /// component.
    /// </summary>
    private sealed class EventLog : Script
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Logs the engine time of the frame that fired the event, not the event's own time in the
        /// clip, so an event at 0.25 can read 0.30.
        /// </summary>
        public void Hit() => Calls.Add("Hit@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        public void Power(float amount) => Calls.Add("Power " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Say(string text) => Calls.Add("Say " + text);
    }

    private static AnimationClip Clip(string name, float length, WrapMode wrap, params AnimationEvent[] events)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        // The curve runs from 0 to length over length seconds, so Arm's local x equals the clip
        // time in seconds.
        clip.SetCurve("Arm", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, length, length));
        foreach (var e in events)
        {
            clip.AddEvent(e);
        }
        return clip;
    }

    private static (SceneObject Root, AnimationComponent Animation, EventLog Log) Rig(AnimationClip clip)
    {
        var root = new SceneObject("Rig");
        // Arm has to be a child of the root before playback, under the exact name used as the path
        // in Clip.
        new SceneObject("Arm").transform.SetParent(root.transform);
        var log = root.AddComponent<EventLog>();
        // The alias is needed because plain Animation would mean the enclosing namespace here.
        var animation = root.AddComponent<AnimationComponent>();
        animation.AddClip(clip, clip.name);
        return (root, animation, log);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_the_bones_have_into_the_new_clip_over_its_length()
    {
        using var engine = TestEngine.Start();
        var up = new AnimationClip { name = "Up", wrapMode = WrapMode.Loop };
        up.SetCurve("Arm", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0f, -90f, 1f, -90f));
        up.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 2f, 1f, 2f));
        var down = new AnimationClip { name = "Down", wrapMode = WrapMode.Loop };
        down.SetCurve("Arm", typeof(Transform), "localEulerAngles.x", AnimationCurve.Linear(0f, 0f, 1f, 0f));
        down.SetCurve("Arm", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 0f));
        var (root, animation, _) = Rig(up);
        animation.AddClip(down, "Down");
        var arm = root.transform.Find("Arm")!;
        animation.Play("Up");
        engine.Step(0.05f, 2);
        Assert.Equal(2f, arm.localPosition.y, 3);

        animation.CrossFade("Down", 0.2f);
        engine.Step(0.05f, 2);
        // Part of the way down, not snapped to either end, the turn and the height alike.
        Assert.InRange(arm.localPosition.y, 0.5f, 1.5f);
        Assert.InRange(Quaternion.Angle(arm.localRotation, Quaternion.identity), 20f, 70f);
        engine.Step(0.05f, 3);
        Assert.Equal(0f, arm.localPosition.y, 3);
        Assert.Equal(0f, Quaternion.Angle(arm.localRotation, Quaternion.identity), 1);
        // A fade of no length is a plain play.
        animation.CrossFade("Up", 0f);
        engine.Step(0.05f);
        Assert.Equal(2f, arm.localPosition.y, 3);
    }

    [Fact]
    public void An_event_fires_once_in_the_frame_that_reaches_its_time()
    {
        using var engine = TestEngine.Start();
        var (_, animation, log) = Rig(Clip("Swing", 1f, WrapMode.Once, new AnimationEvent { functionName = "Hit", time = 0.25f }));
        animation.Play("Swing");

        // Two frames reach 0.2, short of the event at 0.25; the third reaches 0.3 and fires it.
        // The 20 frames after that run past the end of the clip, where Once stops it.
        engine.Step(0.1f, 2);
        Assert.Empty(log.Calls);
        engine.Step(0.1f);
        Assert.Equal(["Hit@0.30"], log.Calls);
        engine.Step(0.1f, 20);
        Assert.Single(log.Calls);
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void Looping_fires_once_per_pass_including_events_at_the_start_and_the_end()
    {
        using var engine = TestEngine.Start();
        var clip = Clip("Run", 1f, WrapMode.Loop,
            new AnimationEvent { functionName = "Say", time = 0f, stringParameter = "start" },
            new AnimationEvent { functionName = "Say", time = 1f, stringParameter = "end" });
        var (_, animation, log) = Rig(clip);
        animation.Play("Run");

        // 0.3 s frames: 0.3, 0.6, 0.9, 1.2 (wraps), 1.5, 1.8, 2.1 (wraps).
        engine.Step(0.3f, 7);

        // The event at 0 fires in the first frame. Each of the two wraps, at 1.2 and 2.1, fires
        // the end of the old pass before the start of the new one.
        Assert.Equal(["Say start", "Say end", "Say start", "Say end", "Say start"], log.Calls);
    }

    [Fact]
    public void Events_pass_their_parameter_and_stop_when_the_animation_stops()
    {
        using var engine = TestEngine.Start();
        var clip = Clip("Charge", 2f, WrapMode.Loop,
            new AnimationEvent { functionName = "Power", time = 0.5f, floatParameter = 2.5f },
            new AnimationEvent { functionName = "Hit", time = 1.5f });
        var (_, animation, log) = Rig(clip);
        animation.Play("Charge");

        engine.Step(0.6f);
        animation.Stop();
        // Three more seconds would have passed Hit at 1.5 and Power again at 2.5 if the clip were
        // still looping.
        engine.Step(0.6f, 5);

        Assert.Equal(["Power 2.5"], log.Calls);
        Assert.False(animation.IsPlaying("Charge"));
    }

    [Fact]
    public void An_event_nobody_receives_is_logged()
    {
        using var engine = TestEngine.Start();
        var (_, animation, _) = Rig(Clip("Swing", 1f, WrapMode.Once, new AnimationEvent { functionName = "NoSuchMethod", time = 0.1f }));
        animation.Play("Swing");

        engine.Step(0.2f);

        Assert.Contains(engine.LogSink.Entries, e => e.Message.Contains("AnimationEvent 'NoSuchMethod' has no receiver!", StringComparison.Ordinal));
    }

    [Fact]
    public void Curves_drive_the_transform_at_their_path()
    {
        using var engine = TestEngine.Start();
        var (root, animation, _) = Rig(Clip("Swing", 2f, WrapMode.ClampForever));
        animation.Play("Swing");

        engine.Step(0.5f, 3);
        MathAssert.Near(1.5f, root.transform.Find("Arm")!.localPosition.x);
        // Three more seconds go far beyond the 2 s clip. ClampForever holds the last value and
        // still counts as playing, unlike Once.
        engine.Step(1f, 3);
        MathAssert.Near(2f, root.transform.Find("Arm")!.localPosition.x);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void An_animator_plays_its_first_clip_and_finds_new_transforms_after_a_rebind()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("Rig");
        var animator = root.AddComponent<Animator>();
        animator.clips = [Clip("Idle", 1f, WrapMode.Default)];

        engine.Step(0.25f);
        Assert.Equal("Idle", animator.currentClipName);

        var arm = new SceneObject("Arm");
        arm.transform.SetParent(root.transform);
        // Arm was added after the animator had bound its clip, so it does not move until Rebind.
        engine.Step(0.25f);
        MathAssert.Near(0f, arm.transform.localPosition.x);

        animator.Rebind();
        // The last argument is normalized time: half of the 1 s clip, plus the 0.25 s step, puts
        // Arm at 0.75.
        animator.Play("Idle", 0, 0.5f);
        engine.Step(0.25f);
        MathAssert.Near(0.75f, arm.transform.localPosition.x);
    }

    [Fact]
    public void Setting_the_time_of_a_playing_state_moves_its_playback_there()
    {
        using var engine = TestEngine.Start();
        var (root, animation, log) = Rig(Clip("Swing", 2f, WrapMode.ClampForever, new AnimationEvent { functionName = "Hit", time = 0.4f }));
        animation.Play("Swing");
        engine.Step(0.5f, 2);
        Assert.Equal(["Hit@0.50"], log.Calls);

        animation["Swing"]!.time = 0.25f;
        // Playback goes from 0.25 to 0.5 and crosses the event at 0.4 a second time, so it fires
        // again, at engine time 1.25.
        engine.Step(0.25f);
        MathAssert.Near(0.5f, root.transform.Find("Arm")!.localPosition.x);
        Assert.Equal(["Hit@0.50", "Hit@1.25"], log.Calls);

        // 0.75 of the 2 s clip is 1.5 s, and the step adds 0.25.
        animation["Swing"]!.normalizedTime = 0.75f;
        engine.Step(0.25f);
        MathAssert.Near(1.75f, root.transform.Find("Arm")!.localPosition.x);
    }

    [Fact]
    public void Ping_pong_plays_back_and_forth_and_fires_events_on_both_passes()
    {
        using var engine = TestEngine.Start();
        var (root, animation, log) = Rig(Clip("Sway", 1f, WrapMode.PingPong, new AnimationEvent { functionName = "Hit", time = 0.3f }));
        animation.Play("Sway");
        var arm = root.transform.Find("Arm")!;

        for (var step = 1; step <= 12; step++)
        {
            engine.Step(0.25f);
            MathAssert.Near(Mathf.PingPong(step * 0.25f, 1f), arm.localPosition.x);
        }
        // The event at 0.3 is met at 0.3 going forward, 1.7 going back and 2.3 going forward
        // again; each is logged by the first 0.25 s frame at or past it.
        Assert.Equal(["Hit@0.50", "Hit@1.75", "Hit@2.50"], log.Calls);
    }
}
