/*
 * Checks components that decide what is shown in a scene: weighted random picks, switches by
 * scene, region or build, line and trail widths, an area effect and clip playback. Most tests
 * create plain objects, hand them to a component through SceneFields.Add and read activeSelf,
 * often without stepping the engine because the switch is expected at once. Where a component
 * works per frame, Step is called first. Tests that depend on the game logic load it, and enter a
 * scene if needed, before adding the component.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class SceneDisplayTests
{
    /// <summary>
    /// Creates one candidate for each weight, in the same order, so an index into the weights is
    /// also an index into the returned candidates.
    /// </summary>
    private static (RandomSuijiGameObject Picker, SceneObject[] Candidates) Picker(params int[] weights)
    {
        var candidates = weights.Select((_, i) => new SceneObject("candidate " + i)).ToArray();
        var pool = weights.Select((w, i) => new RandomSuijiGameObject.RandomObj { Target = candidates[i], Probability = w }).ToList();
        return (SceneFields.Add<RandomSuijiGameObject>(new SceneObject("picker"), p => p.SetPool(pool)), candidates);
    }

    /// <summary>
    /// Weights are laid end to end and the draw picks the range it falls in. With 1 and 3, draw 0
    /// belongs to the first candidate and draws 1 to 3 to the second. A weight of 0 has no range:
    /// with 0 and 2, draw 0 already goes to the second, and with 2, 0 and 1, draw 2 skips to the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, 0, 0)]
    [InlineData(new[] { 1, 1 }, 1, 1)]
    [InlineData(new[] { 1, 3 }, 0, 0)]
    [InlineData(new[] { 1, 3 }, 1, 1)]
    [InlineData(new[] { 1, 3 }, 3, 1)]
    [InlineData(new[] { 0, 2 }, 0, 1)]
    [InlineData(new[] { 2, 0, 1 }, 2, 2)]
    public void The_draw_falls_on_the_candidate_whose_weight_range_holds_it_and_only_that_one_is_shown(int[] weights, int draw, int chosen)
    {
        using var engine = TestEngine.Start();
        var (picker, candidates) = Picker(weights);

        // Adding the picker may already have shown a random candidate, so this fixed draw must
        // also hide the earlier one. That is why the loop checks all candidates, not just the
        // chosen one.
        picker.Show(draw);

        for (var i = 0; i < candidates.Length; i++)
        {
            Assert.Equal(i == chosen, candidates[i].activeSelf);
        }
    }

    [Fact]
    public void Enabling_shows_exactly_one_candidate_a_repeated_one_keeps_its_first_weight_and_a_zero_total_shows_none()
    {
        using var engine = TestEngine.Start();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        List<RandomSuijiGameObject.RandomObj> pool = [new() { Target = a, Probability = 1 }, new() { Target = b, Probability = 1 }, new() { Target = a, Probability = 5 }];
        var picker = SceneFields.Add<RandomSuijiGameObject>(new SceneObject("picker"), p => p.SetPool(pool));
        // The second entry for a, with weight 5, is left out of the sum: 1 + 1 = 2, not 7.
        Assert.Equal(2, picker.TotalProbability);
        var seen = new HashSet<string>();
        // Each round disables and enables the picker to force a new draw. With two equal weights,
        // 40 even draws miss one candidate with a chance of about 2 in 10^12, so expecting both
        // names is stable enough.
        for (var i = 0; i < 40; i++)
        {
            picker.enabled = false;
            picker.enabled = true;
            Assert.Equal(1, (a.activeSelf ? 1 : 0) + (b.activeSelf ? 1 : 0));
            seen.Add(picker.Chosen!.name);
        }
        Assert.Equal(["a", "b"], seen.Order());

        // New objects start active, so with a total of 0 the picker has to hide them itself and
        // leave Chosen null.
        var (empty, none) = Picker(0, 0);
        Assert.All(none, c => Assert.False(c.activeSelf));
        Assert.Null(empty.Chosen);
    }

    [Fact]
    public void A_line_scaled_twice_on_x_draws_twice_as_wide_takes_its_curve_and_runs_through_its_points()
    {
        using var engine = TestEngine.Start();
        var holder = new SceneObject("line");
        holder.transform.localScale = new Vector3(2f, 1f, 1f);
        var line = holder.AddComponent<LineRenderer>();
        // The start width is set before the manager is added, to show that taking over the curve
        // does not change it.
        line.startWidth = 0.3f;
        line.positionCount = 2;
        var points = new[] { new SceneObject("p0"), new SceneObject("p1") };
        points[1].transform.position = new Vector3(4f, 1f, 0f);
        var curve = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        var manager = SceneFields.Add<LineRenderManager>(holder, m =>
        {
            m.SetCurve(curve);
            m.ListDian = points;
        });
        Assert.Same(curve, line.widthCurve);
        Assert.Equal(0.3f, line.startWidth);

        // The curve is in place right after adding, but the width multiplier and the points are
        // read only after this frame. The multiplier follows the x scale: 2 here, and 3 for the
        // trail below.
        engine.Step();

        Assert.Equal(2f, line.widthMultiplier);
        Assert.Equal(new Vector3(2f, 1f, 1f), manager.WorldSize);
        Assert.Equal(new Vector3(4f, 1f, 0f), line.GetPosition(1));

        var trail = new SceneObject("trail");
        trail.transform.localScale = new Vector3(3f, 1f, 1f);
        trail.AddComponent<TrailRenderer>();
        trail.AddComponent<TrailRenderManager>();
        engine.Step();
        Assert.Equal(3f, trail.GetComponent<TrailRenderer>()!.widthMultiplier);
    }

    [Fact]
    public void Without_a_renderer_the_width_managers_stay_silent()
    {
        using var engine = TestEngine.Start();
        new SceneObject("no line").AddComponent<LineRenderManager>();
        new SceneObject("no trail").AddComponent<TrailRenderManager>();
        engine.Step(1f / 60f, frames: 3);
        // Nothing at all may be logged, not even a warning, so a missing renderer has to be a
        // quiet case over several frames.
        Assert.Empty(engine.LogSink.Entries);
    }

    [Fact]
    public void The_weapon_switches_between_its_ui_and_role_objects()
    {
        using var engine = TestEngine.Start();
        var ui = new SceneObject("ui");
        var role = new SceneObject("role");
        var show = SceneFields.Add<WeaponUiObjShow>(new SceneObject("weapon"), w => (w.gobjOnUi, w.gobjOnRole) = (ui, role));
        Assert.True(ui.activeSelf);
        Assert.False(role.activeSelf);

        show.ChangeToRoleState();
        Assert.Equal((false, true), (ui.activeSelf, role.activeSelf));
        show.ResetStateToUi();
        Assert.Equal((true, false), (ui.activeSelf, role.activeSelf));
        // With one of the two objects missing, the switch must still handle the other and hide the
        // UI object.
        show.gobjOnRole = null;
        show.ChangeToRoleState();
        Assert.False(ui.activeSelf);
    }

    /// <summary>
    /// The result screen is not a scene of its own: it is SC_Game with the result flag set, and
    /// then the game object is hidden in favour of the third one. InHomeHide is the object shown at
    /// home and InGameHide the one shown in the game.
    /// </summary>
    [Theory]
    [InlineData("Home", false, true, false, false)]
    [InlineData("SC_Game", false, false, true, false)]
    [InlineData("SC_Game", true, false, false, true)]
    public void Home_game_and_result_screen_each_show_their_own_objects(string scene, bool inResult, bool home, bool game, bool rest)
    {
        using var engine = TestEngine.Start();
        SceneFields.LoadGameLogic(inResult);
        SceneFields.EnterScene(scene);
        var (inHome, inGame, inRest) = (new SceneObject("home"), new SceneObject("game"), new SceneObject("rest"));

        SceneFields.Add<HomeGameShow>(new SceneObject("show"), s => (s.InHomeHide, s.InGameHide, s.ShowInRest) = (inHome, inGame, inRest));

        Assert.Equal((home, game, rest), (inHome.activeSelf, inGame.activeSelf, inRest.activeSelf));
    }

    [Fact]
    public void Region_and_build_variants_show_the_domestic_and_application_objects_and_the_mini_game_ones_on_request()
    {
        using var engine = TestEngine.Start();
        var (overseas, domestic) = (new SceneObject("overseas"), new SceneObject("domestic"));
        // The starting states are the opposite of the expected ones, so the check fails if the
        // component does nothing. The same goes for the mini and app objects below.
        domestic.SetActive(false);
        SceneFields.Add<GobjShowControlByHong>(new SceneObject("region"), r => (r.curHaiWaiGobj, r.curGuoNeiGobj) = (overseas, domestic));
        Assert.Equal((false, true), (overseas.activeSelf, domestic.activeSelf));

        var (mini, app) = (new SceneObject("mini"), new SceneObject("app"));
        app.SetActive(false);
        // The null in the list stands for an empty slot, which must be skipped without stopping
        // the rest.
        SceneFields.Add<MiniGameGobjControl>(new SceneObject("build"), b => (b.Mini, b.App) = ([mini, null], [app]));
        Assert.Equal((false, true), (mini.activeSelf, app.activeSelf));

        var shower = new SceneObject("shower").AddComponent<ZuoLuoMiNiGameShower>();
        // Called before either list is assigned, so it must simply do nothing. The calls after the
        // assignment show that the argument picks the mini objects when true and the app objects
        // when false.
        shower.SetCurState(true);
        (shower.Mini, shower.App) = ([mini], [app]);
        shower.SetCurState(true);
        Assert.Equal((true, false), (mini.activeSelf, app.activeSelf));
        shower.SetCurState(false);
        Assert.Equal((false, true), (mini.activeSelf, app.activeSelf));
    }

    [Fact]
    public void The_area_effect_hands_its_transform_to_the_game_logic_every_frame()
    {
        using var engine = TestEngine.Start();
        var player = SceneFields.LoadGameLogic();
        var kept = (List<Transform>)player.GetField("Kept")!.GetValue(null)!;
        // The list is static and outlives a single test, so it is emptied first; otherwise earlier
        // entries would spoil the count of one per frame.
        kept.Clear();
        var aoe = new SceneObject("aoe").AddComponent<AoeKeepDown>();

        engine.Step(1f / 60f, frames: 3);

        Assert.Equal(3, kept.Count);
        Assert.All(kept, t => Assert.Same(aoe.transform, t));
    }

    /// <summary>
    /// The game logic is deliberately not loaded here. Five frames may give just one log entry, so
    /// the failed call must neither report again each frame nor escape as an exception.
    /// </summary>
    [Fact]
    public void Without_the_game_logic_the_area_effect_logs_one_line_and_the_frames_go_on()
    {
        using var engine = TestEngine.Start();
        new SceneObject("aoe").AddComponent<AoeKeepDown>();

        engine.Step(1f / 60f, frames: 5);

        Assert.Single(engine.LogSink.Entries);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_count_animations_play_their_own_clips_and_stop()
    {
        using var engine = TestEngine.Start();
        var effect = new SceneObject("w329");
        var animation = effect.AddComponent<Animation>();
        foreach (var name in new[] { w329_animationConctrl.CountBlue, w329_animationConctrl.CountRed })
        {
            var clip = new AnimationClip { name = name };
            // The curve runs from 0 to 1 second, which gives the clip a length and lets it count
            // as playing.
            clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
            animation.AddClip(clip, name);
        }
        var control = SceneFields.Add<w329_animationConctrl>(effect, c => c.NeedConctrol = animation);

        control.PlayCountBlue();
        // The clip name is spelled out instead of taken from the constant, so a change to the
        // constant's value is noticed here.
        Assert.True(animation.IsPlaying("w329-CountBlue"));
        control.PlayCountRed();
        Assert.True(animation.IsPlaying("w329-CountRed"));
        Assert.False(animation.IsPlaying("w329-CountBlue"));
        // The method is reached by name through SendMessage, so renaming it would break this call
        // without a compile error.
        effect.SendMessage("StopAnimation");
        Assert.False(animation.isPlaying);
    }
}
