/*
 * Drives the engine's motion and placement components through a simulated engine and checks the
 * transforms they leave behind. Each test starts its own engine, builds scene objects, attaches a
 * component, advances time with Step and then reads yaw, position, rotation or scale. Some effects
 * are expected as soon as a component is added or called, others only after a step, so where the
 * Step calls stand is part of what is tested. Components that need values up front are added
 * through SceneFields.Add with a configuring callback, as in the Weapon helper.
 */
using Tovra.Engine;
using Tovra.Tweening;
using TovraGame;

namespace Tovra.Shell.Tests.Effects;

/// <summary>
/// The shared collection name keeps xUnit from running these classes in parallel with each other.
/// They need that because they read state that is not tied to one engine variable, such as the
/// static Tweens.ActiveCount.
/// </summary>
[Collection("Engine")]
public class ObjectMotionTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Euler angles are read back as 0 to 360, so a turn of -50 degrees shows as 310 and a full
    /// turn of 360 shows as 0. Expected values in the tests are written in that form.
    /// </summary>
    private static float Yaw(Transform t) => t.localEulerAngles.y;

    /// <summary>
    /// The drag of 100 turns the model by -50, which reads as 310. After release the spin shrinks
    /// by a fifth and is then added: -50 becomes -40 and 310 goes to 270, then -40 becomes -32 and
    /// 270 goes to 238. The shrink comes before the turn, otherwise the first frame would end at
    /// 260.
    /// </summary>
    [Fact]
    public void A_drag_to_the_right_turns_the_model_left_and_the_spin_decays_by_a_fifth_per_frame_after_release()
    {
        using var engine = TestEngine.Start();
        var turntable = new SceneObject("model").AddComponent<GameobjectRotationControl>();
        engine.Step(Frame);

        turntable.OnDragStart();
        turntable.OnDrag(new Vector2(100f, 0f));
        Assert.Equal(310f, Yaw(turntable.transform), 3);
        Assert.Equal(GameobjectRotationControl.FingerStyle.Moving, turntable.current_FingerStyle);

        turntable.OnDragEnd();
        engine.Step(Frame);
        Assert.Equal(-40f, turntable.RotateResult, 4);
        Assert.Equal(270f, Yaw(turntable.transform), 3);
        engine.Step(Frame);
        Assert.Equal(-32f, turntable.RotateResult, 4);
        Assert.Equal(238f, Yaw(turntable.transform), 3);
    }

    [Theory]
    [InlineData(200f, 360f)]
    [InlineData(170f, 0f)]
    public void Two_seconds_after_the_last_drag_the_model_returns_to_the_nearer_whole_turn_at_BackSpeed(float yaw, float end)
    {
        using var engine = TestEngine.Start();
        var turntable = new SceneObject("model").AddComponent<GameobjectRotationControl>();
        turntable.BackSpeed = 2f;
        // A lerp of 1 removes the whole leftover spin in the first frame after release, so the yaw
        // stays where the drag put it and the return can be measured from a known angle.
        turntable.SetLerp(1f);
        engine.Step(Frame);
        // The drag is divided by speed and negated because a drag turns the model by minus delta
        // times speed; this lands it at +yaw whatever speed is set to.
        turntable.OnDrag(new Vector2(-yaw / turntable.speed, 0f));
        turntable.OnDragEnd();
        Assert.Equal(end, turntable.GetRoationDestion(Yaw(turntable.transform)), 3);

        // Three steps of 0.5 make 1.5 seconds, still short of the two-second wait, so the yaw must
        // not have moved. The next step, half a second plus one frame, carries it just past the
        // limit.
        engine.Step(0.5f, frames: 3);
        Assert.Equal(yaw, Yaw(turntable.transform), 2);
        engine.Step(0.5f + Frame);
        // BackSpeed is the time for a full turn, so the return takes a share of it: from 200 to
        // 360 is 160 degrees, 2 * 160 / 360 or about 0.89 seconds, and from 170 to 0 about 0.94
        // seconds.
        var seconds = 2f * MathF.Abs(yaw - end) / 360f;
        engine.Step(seconds * 0.5f);
        var halfway = Yaw(turntable.transform);
        // Only progress towards the target is checked, not the exact midpoint, so the test does
        // not depend on the easing of the return.
        Assert.True(halfway != yaw && MathF.Abs(halfway - end) < MathF.Abs(yaw - end), $"halfway at {halfway}");
        engine.Step(seconds * 0.5f + Frame);
        // The angle between rotations is compared because a return to 360 and a return to 0 are
        // the same orientation, while their yaw could read as either side of the wrap.
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, turntable.transform.localRotation), 2);
    }

    /// <summary>
    /// The input may lie outside one turn: -190 is 170 away from -360 but 190 away from 0. Exact
    /// ties go to the lower whole turn, so 180 gives 0 and 540 gives 360, while 181 already gives
    /// 360.
    /// </summary>
    [Theory]
    [InlineData(-190f, -360f)]
    [InlineData(-90f, 0f)]
    [InlineData(540f, 360f)]
    [InlineData(181f, 360f)]
    [InlineData(180f, 0f)]
    public void The_return_target_is_the_nearer_whole_turn(float angle, float expected)
    {
        using var engine = TestEngine.Start();
        Assert.Equal(expected, new SceneObject("m").AddComponent<GameobjectRotationControl>().GetRoationDestion(angle), 3);
    }

    [Fact]
    public void Drags_during_a_return_are_ignored_and_a_model_that_cannot_move_neither_turns_nor_returns()
    {
        using var engine = TestEngine.Start();
        var turntable = new SceneObject("model").AddComponent<GameobjectRotationControl>();
        turntable.SetLerp(1f);
        turntable.BackSpeed = 4f;
        engine.Step(Frame);
        turntable.OnDrag(new Vector2(-180f, 0f));
        turntable.OnDragEnd();
        // The drag left the yaw at 90, and at a BackSpeed of 4 its return lasts one second. Two
        // seconds of waiting plus 0.1 therefore stop in the middle of the return, which is when
        // the next drag must be ignored.
        engine.Step(1f, frames: 2);
        engine.Step(0.1f);
        var returning = Yaw(turntable.transform);
        turntable.OnDrag(new Vector2(-100f, 0f));
        Assert.Equal(returning, Yaw(turntable.transform), 3);

        turntable.ResetRotation();
        turntable.SetCanMove(false);
        turntable.OnDrag(new Vector2(-100f, 0f));
        engine.Step(1f, frames: 4);
        Assert.Equal(0f, Yaw(turntable.transform), 3);

        // This drag is accepted and turns the model to 50 before movement is switched off. Four
        // seconds is well past the wait, so a yaw still at 50 shows that the block also holds back
        // the return.
        turntable.SetCanMove(true);
        turntable.OnDrag(new Vector2(-100f, 0f));
        turntable.SetCanMove(false);
        engine.Step(1f, frames: 4);
        Assert.Equal(50f, Yaw(turntable.transform), 2);
        turntable.SetLerp(0.5f);
        turntable.ResetLerp();
        Assert.Equal(0.2f, turntable.rotate_Lerp);
    }

    [Fact]
    public void The_random_drift_moves_the_vertical_object_twenty_units_each_step_alternating_and_starting_positive()
    {
        using var engine = TestEngine.Start();
        var drifter = new SceneObject("drift");
        // The child is attached before the component is added, so it is already in place when the
        // drift begins.
        new SceneObject("x").transform.SetParent(drifter.transform, worldPositionStays: false);
        var drift = drifter.AddComponent<TweenPosRandom>();
        var ends = new List<float>();
        var horizontal = new List<float>();
        Tween? seen = null;
        for (var i = 0; i < 600; i++)
        {
            // A new step is recognised by a different tween object, not by its value. The check
            // runs before Step, so the very first tween is recorded too, and the X tween is read
            // at the same moment to keep both lists paired by index.
            if (!ReferenceEquals(seen, drift.CurrentY))
            {
                seen = drift.CurrentY;
                ends.Add(((Tweener<float>)drift.CurrentY!).endValue);
                horizontal.Add(((Tweener<float>)drift.CurrentX!).endValue);
            }
            engine.Step(0.05f);
        }

        // The loop covers 600 * 0.05 = 30 simulated seconds. Requiring at least eight steps keeps
        // the checks below from passing on an empty or very short list.
        Assert.True(ends.Count >= 8, $"{ends.Count} steps");
        for (var i = 0; i < ends.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? 20f : -20f, ends[i]);
            Assert.InRange(MathF.Abs(horizontal[i]), 20f, 40f);
            // The horizontal target varies in size between 20 and 40 but shares the sign of the
            // vertical one, so even entries are positive in both.
            Assert.Equal(i % 2 == 0, horizontal[i] > 0f);
        }

        // Deactivating must end the running tweens as well as clear the reference, since a tween
        // left active would go on moving a hidden object.
        drifter.SetActive(false);
        Assert.Null(drift.CurrentX);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Scale_is_pinned_after_the_updates_and_random_placement_with_equal_ends_lands_exactly_there()
    {
        using var engine = TestEngine.Start();
        var pinned = new SceneObject("pinned").AddComponent<TransformScaleControl>();
        // A scale of 3 is set only to be overwritten: one step pins it to 0.95. SetTarget further
        // down applies a new TargetScale at once, without a step.
        pinned.transform.localScale = new Vector3(3f, 3f, 3f);
        engine.Step(Frame);
        Assert.Equal(new Vector3(0.95f, 0.95f, 0.95f), pinned.transform.localScale);
        pinned.TargetScale = new Vector3(2f, 2f, 2f);
        pinned.SetTarget();
        Assert.Equal(new Vector3(2f, 2f, 2f), pinned.transform.localScale);

        // The arguments are pairs of bounds for rotation, position and scale, in that order. Equal
        // bounds leave one possible value, which makes the random placement exact.
        var placed = SceneFields.Add<RandomRotation>(new SceneObject("placed"), r =>
            r.SetRanges(new Vector3(10f, 20f, 30f), new Vector3(10f, 20f, 30f), new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f), new Vector3(2f, 2f, 2f)));
        Assert.Equal(Quaternion.Euler(10f, 20f, 30f), placed.transform.localRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), placed.transform.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), placed.transform.localScale);

        // With untouched ranges the component still writes the transform, so a position of 5 is
        // replaced by zero.
        var defaults = new SceneObject("defaults");
        defaults.transform.localPosition = new Vector3(5f, 5f, 5f);
        defaults.AddComponent<RandomRotation>();
        Assert.Equal(Vector3.zero, defaults.transform.localPosition);
        Assert.Equal(Vector3.one, defaults.transform.localScale);
    }

    [Fact]
    public void Following_copies_only_the_flagged_parts_when_enabled_and_skips_a_missing_target()
    {
        using var engine = TestEngine.Start();
        var leader = new SceneObject("leader").transform;
        leader.localPosition = new Vector3(1f, 2f, 3f);
        leader.localRotation = Quaternion.Euler(0f, 45f, 0f);
        leader.localScale = new Vector3(2f, 2f, 2f);

        var follower = SceneFields.Add<FollowTansform>(new SceneObject("follower"), f => f.SetFollow(leader, position: true, rotation: false, scale: true));
        Assert.Equal(new Vector3(1f, 2f, 3f), follower.transform.localPosition);
        Assert.Equal(Quaternion.identity, follower.transform.localRotation);
        Assert.Equal(new Vector3(2f, 2f, 2f), follower.transform.localScale);

        // This follower never gets a target; the step must pass without an error or exception in
        // the log.
        new SceneObject("lost").AddComponent<FollowTansform>();
        engine.Step(Frame);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void World_rotation_stays_zero_under_a_turning_parent_and_world_scale_is_restored_after_the_parent_scales()
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("parent").transform;
        parent.rotation = Quaternion.Euler(0f, 0f, 60f);
        var upright = new SceneObject("upright").AddComponent<ZiDongRoatationZero>();
        upright.transform.SetParent(parent, worldPositionStays: false);
        engine.Step(Frame);
        Assert.Equal(Quaternion.identity, upright.transform.rotation);

        var fixedScale = new SceneObject("fixed").AddComponent<TranGuDingWorldScale>();
        fixedScale.transform.SetParent(parent, worldPositionStays: false);
        // ChangePos before any world scale has been recorded must leave the local scale alone.
        fixedScale.ChangePos();
        Assert.Equal(Vector3.one, fixedScale.transform.localScale);
        fixedScale.IniteStartWorldScale();
        // The recorded world scale is 1 on each axis, so the local scale becomes its quotient by
        // the parent's: 1/2, 1/4 and 1/0.5, which is 0.5, 0.25 and 2.
        parent.localScale = new Vector3(2f, 4f, 0.5f);
        fixedScale.ChangePos();
        Assert.Equal(new Vector3(0.5f, 0.25f, 2f), fixedScale.transform.localScale);
        Assert.Equal(Vector3.one, fixedScale.transform.lossyScale);
    }

    /// <summary>
    /// No scene is entered here, which counts as home. InHomeHide is the object visible at home,
    /// despite its name, and InGameHide the one visible in the game.
    /// </summary>
    [Fact]
    public void The_weapon_takes_its_home_placement_outside_the_game_scene_and_shows_the_home_object_only_when_both_are_set()
    {
        using var engine = TestEngine.Start();
        var (weapon, onlyHome, onlyGame) = Weapon(both: true);
        Assert.Equal(new Vector3(0f, 0f, 7f), weapon.GetChild(0).localPosition);
        Assert.True(onlyHome!.activeSelf);
        Assert.False(onlyGame!.activeSelf);

        // With InGameHide left null the pair is incomplete, so the home object keeps the inactive
        // state the helper gave it.
        var (_, home, _) = Weapon(both: false);
        Assert.False(home!.activeSelf);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 3f)]
    public void In_the_game_scene_the_weapon_takes_its_game_placement_and_on_the_result_screen_the_result_one(bool inResult, float z)
    {
        using var engine = TestEngine.Start();
        // The game logic and the scene have to be set up before the weapon is built, because its
        // placement is read straight afterwards without a step.
        SceneFields.LoadGameLogic(inResult);
        SceneFields.EnterScene("SC_Game");

        var (weapon, home, game) = Weapon(both: true);

        Assert.Equal(new Vector3(0f, 0f, z), weapon.GetChild(0).localPosition);
        Assert.True(new Vector3(0f, 10f * z, 0f) == weapon.GetChild(0).localEulerAngles, $"turned {weapon.GetChild(0).localEulerAngles}");
        Assert.False(home!.activeSelf);
        Assert.True(game!.activeSelf);
    }

    /// <summary>
    /// Builds a weapon whose first child is the part that gets placed. The three placements use z
    /// values of 1, 3 and 7 so a wrong choice is visible at once. The home object starts inactive
    /// and the game object active, the reverse of the home state, so the component has to switch
    /// both. The game object is returned even when it was not assigned.
    /// </summary>
    private static (Transform Weapon, SceneObject? Home, SceneObject? Game) Weapon(bool both)
    {
        var weapon = new SceneObject("weapon");
        new SceneObject("model").transform.SetParent(weapon.transform, worldPositionStays: false);
        var home = new SceneObject("home");
        home.SetActive(false);
        var game = new SceneObject("game");
        SceneFields.Add<GameobjetInGameTranCtr>(weapon, c =>
        {
            SceneFields.Set(c, "PosInGame", new Vector3(0f, 0f, 1f));
            SceneFields.Set(c, "RotationInGame", new Vector3(0f, 10f, 0f));
            SceneFields.Set(c, "PosInResult", new Vector3(0f, 0f, 3f));
            SceneFields.Set(c, "RotationInResult", new Vector3(0f, 30f, 0f));
            SceneFields.Set(c, "PosInHome", new Vector3(0f, 0f, 7f));
            SceneFields.Set(c, "InHomeHide", home);
            SceneFields.Set(c, "InGameHide", both ? game : null);
        });
        return (weapon.transform, home, game);
    }
}
