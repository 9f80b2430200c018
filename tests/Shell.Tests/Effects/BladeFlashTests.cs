/*
 * Runs the blade flash components in a test engine: the placement per direction and the result
 * arrangement of DaoGuangVectorControl, the variant switching of DaoGuangShowPrefeb, the random
 * scale and the tall-screen shift. Placed builds a control with nothing but placements, Authored
 * builds a full hierarchy with seven variants, and the packaged prefab test loads its scene from
 * disk instead. Each test starts its engine before it creates scene objects and disposes it on
 * leaving. The shared "Engine" collection stops these tests from running in parallel with one
 * another, which matters because the game-logic flags are static.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class BladeFlashTests
{
    /// <summary>
    /// The six positions and six angles all differ, so a getter that reads a neighbour's field
    /// fails the comparison.
    /// </summary>
    private static DaoGuangVectorControl Placed()
    {
        var control = new SceneObject("flash").AddComponent<DaoGuangVectorControl>();
        control.LeftLocPostion = new Vector3(-1f, 0f, 0f);
        control.RightLocPostion = new Vector3(1f, 0f, 0f);
        control.LeftUpLocPostion = new Vector3(-1f, 1f, 0f);
        control.RightUpLocPostion = new Vector3(1f, 1f, 0f);
        control.LeftDownLocPostion = new Vector3(-1f, -1f, 0f);
        control.RightDownLocPostion = new Vector3(1f, -1f, 0f);
        control.LeftLocEulerAngles = new Vector3(0f, 0f, 90f);
        control.RightLocEulerAngles = new Vector3(0f, 0f, -90f);
        control.LeftUpLocEulerAngles = new Vector3(0f, 0f, 45f);
        control.RightUpLocEulerAngles = new Vector3(0f, 0f, -45f);
        control.LeftDownLocEulerAngles = new Vector3(0f, 0f, 135f);
        control.RightDownLocEulerAngles = new Vector3(0f, 0f, -135f);
        return control;
    }

    /// <summary>
    /// The rows repeat the values set in Placed, so both have to change together: LeftDown, for
    /// example, must give position (-1, -1, 0) and angle 135.
    /// </summary>
    [Theory]
    [InlineData(DaoGuangType.left, -1f, 0f, 90f)]
    [InlineData(DaoGuangType.Right, 1f, 0f, -90f)]
    [InlineData(DaoGuangType.LeftUp, -1f, 1f, 45f)]
    [InlineData(DaoGuangType.RightUp, 1f, 1f, -45f)]
    [InlineData(DaoGuangType.LeftDown, -1f, -1f, 135f)]
    [InlineData(DaoGuangType.RightDown, 1f, -1f, -135f)]
    public void Each_direction_reads_its_own_pair_of_fields(DaoGuangType type, float x, float y, float angle)
    {
        using var engine = TestEngine.Start();
        var control = Placed();
        Assert.Equal(new Vector3(x, y, 0f), control.GetLocPosition(type));
        Assert.Equal(new Vector3(0f, 0f, angle), control.GetEulerAngles(type));
        // An empty log shows that the direction was recognised, since an unrecognised one writes a
        // line.
        Assert.Empty(engine.LogSink.Entries);
    }

    [Fact]
    public void The_result_direction_has_no_placement_and_says_so()
    {
        using var engine = TestEngine.Start();
        var control = Placed();
        // Vector3.one cannot be mistaken for a real placement, because every position and angle in
        // Placed has a zero component.
        Assert.Equal(Vector3.one, control.GetLocPosition(DaoGuangType.Result));
        // The cast passes a bare number instead of a named member; it must end in the same
        // fallback as Result and not throw.
        Assert.Equal(Vector3.one, control.GetEulerAngles((DaoGuangType)42));
        // Two lines are expected because the position call and the angle call each log once. The
        // text is compared exactly, so rewording it in the component breaks this test.
        Assert.Equal(2, engine.LogSink.Entries.Count(e => e.Message == "错误刀光类型"));
    }

    [Fact]
    public void Flags_and_the_air_position_come_back_as_set()
    {
        using var engine = TestEngine.Start();
        var control = Placed();
        control.KongZhongGuai = new Vector3(3f, 4f, 5f);
        (control.NeedControlLeft, control.NeedControlRightUp, control.NeedOpenMianBan) = (true, true, true);
        control.CurMorenDaoGuangMode = DaoGuangMode.PosAndJiaoDU;

        // KongZhongGuai is already set here, yet the fixed (0, 2, 0) is returned until KongZhong
        // is switched on.
        Assert.Equal(new Vector3(0f, 2f, 0f), control.GetKongZhongPos());
        control.KongZhong = true;
        Assert.Equal(new Vector3(3f, 4f, 5f), control.GetKongZhongPos());
        Assert.True(control.isNeedControlLeft() && control.isNeedControlRightUp() && control.isUesrMianBan());
        // These four flags were never set, so a getter wired to the wrong field would show up as
        // true.
        Assert.False(control.isNeedControlRight() || control.isNeedControlLeftDown() || control.isNeedControlRightDown() || control.isNeedControlLeftUp());
        Assert.Equal(DaoGuangMode.PosAndJiaoDU, control.GetCurDaoGuangMode());
    }

    private sealed record Flash(DaoGuangVectorControl Control, DaoGuangShowPrefeb Show, SceneObject[] Variants, Transform ErZi, Transform SunZi, Transform BaoDian, SceneObject Spark);

    /// <summary>
    /// Builds root &gt; ErZi &gt; SunZi &gt; seven variants, with BaoDian and Spark beside ErZi.
    /// ErZi is parented first, so it is the root's first child. The control is not told about ErZi
    /// or SunZi; it has to find both through the hierarchy, so the order of these calls matters.
    /// </summary>
    private static Flash Authored()
    {
        var root = new SceneObject("flash");
        var erZi = Under(root, "ErZi");
        var sunZi = Under(erZi, "SunZi");
        var baoDian = Under(root, "BaoDian");
        var spark = Under(root, "Spark");
        // The index is also the position in the tests' activity arrays: 0 left, 1 right, 2
        // up-left, 3 up-right, 4 down-left, 5 down-right, 6 result.
        var variants = Enumerable.Range(0, 7).Select(i => Under(sunZi, "variant " + i)).ToArray();
        var show = root.AddComponent<DaoGuangShowPrefeb>();
        (show._leftDaoGuangPrefb, show._rightDaoGuangPrefb, show._upLeftDaoGuangPrefb, show._upRightDaoGuangPrefb) = (variants[0], variants[1], variants[2], variants[3]);
        (show._downLeftDaoGuangPrefb, show._downRightDaoGuangPrefb, show._resultDaoGuangPrefb) = (variants[4], variants[5], variants[6]);
        var control = root.AddComponent<DaoGuangVectorControl>();
        control.BaoDian = baoDian.transform;
        // The null entry checks that hiding and showing step over empty slots in the list.
        control.HideOnJieSuan = [spark, null];
        // Values away from the defaults let a test tell a reset transform from one that was never
        // touched.
        foreach (var t in new[] { erZi.transform, sunZi.transform, baoDian.transform })
        {
            t.localPosition = new Vector3(7f, 7f, 7f);
            t.localScale = new Vector3(2f, 2f, 2f);
            t.localEulerAngles = new Vector3(0f, 30f, 0f);
        }
        return new Flash(control, show, variants, erZi.transform, sunZi.transform, baoDian.transform, spark);
    }

    private static SceneObject Under(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Passing false keeps the child's local transform as it is instead of recomputing it to
        // hold its world place.
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    [Fact]
    public void The_result_arrangement_with_the_defaults_places_the_burst_point_keeps_its_scale_and_resets_both_children()
    {
        using var engine = TestEngine.Start();
        var flash = Authored();

        flash.Control.SetJieSuanDaoGuang();

        Assert.Equal(new Vector3(0.6f, -0.5f, 3.83f), flash.BaoDian.localPosition);
        // No result scale was asked for, so the authored 2 stays, while the rotation of 30 degrees
        // is reset.
        Assert.Equal(new Vector3(2f, 2f, 2f), flash.BaoDian.localScale);
        Assert.True(flash.BaoDian.localRotation == Quaternion.identity);
        foreach (var child in new[] { flash.ErZi, flash.SunZi })
        {
            Assert.Equal(Vector3.zero, child.localPosition);
            Assert.Equal(Vector3.one, child.localScale);
            Assert.True(child.localRotation == Quaternion.identity);
        }
        // Authored never assigns these two fields, so equality here proves that the arrangement
        // looked the children up itself.
        Assert.Same(flash.ErZi, flash.Control.ErZi);
        Assert.Same(flash.SunZi, flash.Control.SunZi);
        Assert.Equal([false, false, false, false, false, false, true], Array.ConvertAll(flash.Variants, v => v.activeSelf));
        Assert.False(flash.Spark.activeSelf);

        // Showing walks the same list as hiding, including its null entry.
        flash.Control.ShowHideOnJieSuanGobj(true);
        Assert.True(flash.Spark.activeSelf);
    }

    [Fact]
    public void The_result_arrangement_takes_the_authored_values_when_asked_to()
    {
        using var engine = TestEngine.Start();
        var flash = Authored();
        var c = flash.Control;
        (c.NeedPos, c.BombResultPos, c.NeedRot, c.BombResultRota, c.BombResultScale) = (true, new Vector3(1f, 2f, 3f), true, new Vector3(0f, 0f, 30f), new Vector3(3f, 3f, 3f));
        (c.ErZiNeedPos, c.PosOnJieSuan, c.ErZiNeedRot, c.RotOnJieSuan, c.ErZiNeedSca, c.ScaleOnJieSuan) = (true, new Vector3(0f, 1f, 0f), true, new Vector3(0f, 0f, 10f), true, new Vector3(1.5f, 1.5f, 1.5f));

        c.SetJieSuanDaoGuang();

        Assert.Equal(new Vector3(1f, 2f, 3f), flash.BaoDian.localPosition);
        Assert.True(flash.BaoDian.localRotation == Quaternion.Euler(0f, 0f, 30f));
        Assert.Equal(new Vector3(3f, 3f, 3f), flash.BaoDian.localScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), flash.ErZi.localPosition);
        Assert.True(flash.ErZi.localRotation == Quaternion.Euler(0f, 0f, 10f));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), flash.ErZi.localScale);
        // The overrides apply to ErZi alone; SunZi still goes from (7, 7, 7) back to zero.
        Assert.Equal(Vector3.zero, flash.SunZi.localPosition);
    }

    [Fact]
    public void A_flash_root_without_two_levels_of_children_is_an_authoring_fault()
    {
        using var engine = TestEngine.Start();
        var bare = new SceneObject("bare").AddComponent<DaoGuangVectorControl>();
        // The bare object has no children, so looking up the first one fails with an index error
        // that reaches the caller.
        Assert.Throws<ArgumentOutOfRangeException>(bare.SetJieSuanDaoGuang);
        // No hide list was assigned to this control, and the call must still return normally.
        bare.ShowHideOnJieSuanGobj(false);
    }

    [Fact]
    public void Showing_one_variant_hides_the_others_and_skips_unset_ones()
    {
        using var engine = TestEngine.Start();
        var flash = Authored();
        flash.Show._upRightDaoGuangPrefb = null;

        flash.Show.SetNeedShowPrefeb(DaoGuangType.LeftDown);
        // Index 3 stays true because its reference was cleared: the object is still active in the
        // scene, but the component can no longer reach it to hide it.
        Assert.Equal([false, false, false, true, true, false, false], Array.ConvertAll(flash.Variants, v => v.activeSelf));
        flash.Show.SetNeedShowPrefeb(DaoGuangType.Result);
        Assert.Equal([false, false, false, true, false, false, true], Array.ConvertAll(flash.Variants, v => v.activeSelf));
    }

    [Fact]
    public void Every_enable_picks_one_of_the_candidate_scales()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject("stroke").transform;
        var holder = new SceneObject("random");
        // The holder is inactive while the component is added and filled, so the first enable
        // already sees the target and both scales.
        holder.SetActive(false);
        var random = holder.AddComponent<DaoGuangRandom>();
        random.NeedChangeObj = target;
        random.ScaleChange = [new Vector3(0.5f, 0.5f, 0.5f), new Vector3(2f, 2f, 2f)];
        var seen = new HashSet<float>();
        // If both scales are equally likely, 40 enables miss one of them with a chance of about 2
        // in 10^12, so the test is stable in practice.
        for (var i = 0; i < 40; i++)
        {
            holder.SetActive(true);
            seen.Add(target.localScale.x);
            holder.SetActive(false);
        }
        Assert.Equal([0.5f, 2f], seen.Order());
    }

    [Theory]
    [InlineData(false, false, 0f, 0f, 1f)]
    [InlineData(true, false, 0f, 0.3f, 0.9f)]
    [InlineData(true, true, -0.2f, 0.3f, 0.9f)]
    public void The_tall_screen_flag_shifts_and_scales_the_flash_once(bool tall, bool needX, float x, float y, float scale)
    {
        using var engine = TestEngine.Start();
        // The flag has to be set before the object is activated, because the shift is applied on
        // enabling.
        EffectsWorld.UseTestGameLogic(Color.white, tallScreen: tall);
        var gobj = new SceneObject("flash");
        gobj.SetActive(false);
        gobj.transform.localScale = new Vector3(1f, 1f, 1f);
        var ipx = gobj.AddComponent<ipxScale_DaoGuang>();
        (ipx.NeedX, ipx.XPosOffset, ipx.YPosOffset) = (needX, -0.2f, 0.3f);

        // The second enable must change nothing more. Applied twice, the tall case would end at y
        // 0.6 and scale 0.81 instead of 0.3 and 0.9.
        gobj.SetActive(true);
        gobj.SetActive(false);
        gobj.SetActive(true);

        Assert.Same(gobj.transform, ipx.Win);
        Assert.Equal(new Vector3(x, y, 0f), gobj.transform.localPosition);
        Assert.Equal(new Vector3(scale, scale, scale), gobj.transform.localScale);
    }

    [Fact]
    public void The_packaged_flash_has_seven_additive_strokes_and_takes_its_result_arrangement()
    {
        using var engine = TestEngine.Start();
        EffectsWorld.UseTestGameLogic(Color.white);
        var document = Path.Combine(RepositoryRoot(), "assets", "package", "Effects", "DaoGuang.prefab");
        var root = SceneManager.LoadSceneFromJson(File.ReadAllText(document), "DaoGuang.prefab", LoadSceneMode.Additive).GetRootSceneObjects()[0];
        var control = root.GetComponent<DaoGuangVectorControl>()!;
        // The loop counts through the enum values, so it relies on the six placed directions being
        // consecutive from left to RightDown.
        for (var type = DaoGuangType.left; type <= DaoGuangType.RightDown; type++)
        {
            Assert.NotEqual(Vector3.zero, control.GetLocPosition(type));
        }

        control.SetJieSuanDaoGuang();
        engine.Step();

        // Inactive strokes have to be included: nine exist, but just two are active after the
        // result arrangement.
        var strokes = root.GetComponentsInChildren<BladeStrokeMesh>(includeInactive: true);
        Assert.Equal(9, strokes.Length);
        var shown = strokes.Where(s => s.sceneObject.activeInHierarchy).Select(s => s.sceneObject.name).Order();
        Assert.Equal(["BaoDian", "Result"], shown);
        var result = strokes.Single(s => s.sceneObject.name == "Result");
        Assert.NotNull(result.strokeMesh);
        var material = result.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Effects/Additive Stroke", material.shader.name);
        // Warnings and plain log lines are tolerated here; errors and exceptions are not.
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Climbs from the test output directory to the nearest folder that holds Tovra.slnx. Above the
    /// drive root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovra.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root is not above " + AppContext.BaseDirectory);
    }
}
