/*
 * Steps LiquidVolumeAnimator by hand and checks the anchor, fill point and level that it computes
 * and writes to its materials. Bottle builds a unit box with the animator configured before it
 * wakes. A test first steps StartFrame, so that the animator starts without physics, and then
 * steps FixedStep to run the simulation. Material values are read from mats, because the animator
 * writes to private copies and not to the shared material.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class LiquidVolumeAnimatorTests
{
    private const float FixedStep = 0.02f;

    // The frame in which the animator starts; shorter than a physics step, so no step runs in it.
    private const float StartFrame = 1f / 60f;
    private static readonly int LocalHeight = Shader.PropertyToID("_localHeight");
    private static readonly int Anchor = Shader.PropertyToID("_anchor");
    private static readonly int Point = Shader.PropertyToID("_point");
    private static readonly int Level = Shader.PropertyToID("_level");

    /// <summary>A unit box around its position, drawn with the liquid shader, with the animator set up before it wakes.</summary>
    private static LiquidVolumeAnimator Bottle(Vector3 position, Action<LiquidVolumeAnimator>? setup = null)
    {
        var bottle = new SceneObject("bottle");
        bottle.transform.position = position;
        var mesh = new Mesh { vertices = [.. Corners()] };
        // Just the bottom and top faces are drawn; the corner heights of -0.5 and 0.5 are what the
        // fill calculations in the tests rest on.
        mesh.triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        bottle.AddComponent<MeshFilter>().sharedMesh = mesh;
        bottle.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Tovra/Liquid Volume")!) { name = "Liquid" };
        return SceneFields.Add<LiquidVolumeAnimator>(bottle, a => setup?.Invoke(a));
    }

    /// <summary>
    /// Yields the bottom ring and then the top ring, each in order around the box, so indices 0 to
    /// 3 and 4 to 7 form the two faces.
    /// </summary>
    private static IEnumerable<Vector3> Corners()
    {
        foreach (var y in new[] { -0.5f, 0.5f })
        {
            yield return new Vector3(-0.5f, y, -0.5f);
            yield return new Vector3(0.5f, y, -0.5f);
            yield return new Vector3(0.5f, y, 0.5f);
            yield return new Vector3(-0.5f, y, 0.5f);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Start_puts_private_copies_on_the_renderer_with_the_fill_height_and_destroying_the_component_frees_them()
    {
        using var engine = TestEngine.Start();
        var liquid = Bottle(new Vector3(0f, 2f, 0f), a => a.level = 0.25f);
        var shared = liquid.GetComponent<MeshRenderer>()!.sharedMaterial;

        engine.Step(StartFrame);

        var copy = liquid.mats![0];
        Assert.Same(copy, liquid.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotSame(shared, copy);
        // The bounds are local heights: the container stands at y 2, yet they stay -0.5 and 0.5.
        Assert.Equal(new Vector2(-0.5f, 0.5f), liquid.minMaxBounds);
        // The fill height is the bottom plus level times height: -0.5 + 0.25 * 1 = -0.25.
        Assert.Equal(-0.25f, copy.GetFloat(LocalHeight), 5);
        // The shared material does not take on the 0.25 asked for, so other users of it are
        // unaffected.
        Assert.Equal(0.5f, shared!.GetFloat(Level));

        EngineObject.DestroyImmediate(liquid);
        // The variable still holds a reference, so the engine's own == is needed to see that the
        // object was destroyed; Assert.Null would look at the reference alone.
        Assert.True(copy == null);
    }

    [Fact]
    public void An_empty_container_hangs_its_anchor_straight_below_at_the_tether_length_whatever_its_velocity()
    {
        using var engine = TestEngine.Start();
        var liquid = Bottle(new Vector3(1f, 2f, 3f), a => a.level = 0f);
        engine.Step(StartFrame);
        // Without the rule for empty containers this velocity would carry the anchor sideways.
        liquid.AddForce(new Vector3(5f, 3f, 0f));

        engine.Step(FixedStep);

        // The container is at y 2 and the tether is 0.5 long, which gives 1.5.
        AssertNear(new Vector3(1f, 1.5f, 3f), liquid.finalAnchor);
        Assert.True(liquid.mats![0].GetFloat(Level) < 0f);
    }

    [Fact]
    public void A_container_at_rest_writes_nothing_after_its_first_step_until_a_force_or_a_new_level_wakes_it()
    {
        using var engine = TestEngine.Start();
        // A tether of one unit: the anchor starts on it, straight below the container at the origin.
        var liquid = Bottle(Vector3.zero, a => a._anchorLength = 1f);
        engine.Step(StartFrame);
        engine.Step(FixedStep);
        var material = liquid.mats![0];
        AssertNear(new Vector3(0f, -1f, 0f), (Vector3)material.GetVector(Anchor));
        AssertNear(Vector3.zero, (Vector3)material.GetVector(Point));
        Assert.Equal(0.5f, material.GetFloat(Level), 6);

        // The nines are a marker: they survive five steps only if the resting animator writes
        // nothing.
        material.SetVector(Anchor, new Vector4(9f, 9f, 9f, 9f));
        engine.Step(FixedStep, frames: 5);
        Assert.Equal(new Vector4(9f, 9f, 9f, 9f), material.GetVector(Anchor));

        liquid.AddForce(new Vector3(1f, 0f, 0f));
        engine.Step(FixedStep);
        var moved = material.GetVector(Anchor);
        // The w of 0 shows that the whole vector was rewritten and the marker is gone.
        Assert.True(moved.x > 0.1f && moved.w == 0f, $"anchor {moved}");

        var settled = Bottle(new Vector3(5f, 0f, 0f), a => a._anchorLength = 1f);
        engine.Step(StartFrame);
        // The 7 is a marker too; the changed level has to wake the animator and replace it with
        // 0.75.
        settled.mats![0].SetFloat(Level, 7f);
        settled.level = 0.75f;
        engine.Step(FixedStep);
        Assert.Equal(0.75f, settled.mats[0].GetFloat(Level), 6);
    }

    [Fact]
    public void With_full_dampening_the_anchor_keeps_no_velocity_and_does_not_fall_but_follows_the_tether()
    {
        using var engine = TestEngine.Start();
        var liquid = Bottle(Vector3.zero, a => a.dampening = 1f);
        engine.Step(StartFrame);
        liquid.AddForce(new Vector3(1f, 0f, 0f));
        engine.Step(FixedStep, frames: 3);
        // The anchor starts at the container, within the tether, so with neither velocity nor fall
        // it stays there.
        AssertNear(Vector3.zero, liquid.finalAnchor);

        liquid.transform.position = new Vector3(3f, 0f, 0f);
        engine.Step(FixedStep);
        // The container is now 3 away, beyond the tether of 0.5, so the anchor is pulled along to
        // 3 - 0.5 = 2.5.
        AssertNear(new Vector3(2.5f, 0f, 0f), liquid.finalAnchor);
    }

    [Fact]
    public void Scaling_the_container_by_two_on_one_axis_doubles_the_tether()
    {
        using var engine = TestEngine.Start();
        var liquid = Bottle(Vector3.zero, a => a.level = 0f);
        liquid.transform.localScale = new Vector3(1f, 1f, 2f);
        engine.Step(StartFrame);
        engine.Step(FixedStep);
        // The tether of 0.5 doubles to 1, although the stretched axis is not the one the anchor
        // hangs along.
        AssertNear(new Vector3(0f, -1f, 0f), liquid.finalAnchor);
    }

    [Fact]
    public void A_level_above_one_fills_to_the_top_but_is_written_unclamped()
    {
        using var engine = TestEngine.Start();
        var liquid = Bottle(Vector3.zero, a => (a.level, a._anchorLength) = (1.5f, 1f));
        engine.Step(StartFrame);
        engine.Step(FixedStep);

        var material = liquid.mats![0];
        // The height uses the level limited to 1, so -0.5 + 1 = 0.5, the top of the box, while the
        // level property keeps the raw 1.5.
        Assert.Equal(0.5f, material.GetFloat(LocalHeight), 5);
        Assert.Equal(1.5f, material.GetFloat(Level), 5);
        Assert.Equal(0.5f, liquid.FinalLevel, 5);
        AssertNear(new Vector3(0f, 0.5f, 0f), liquid.finalPoint);
    }

    [Fact]
    public void A_container_moved_sideways_tilts_its_surface_and_the_exposed_surface_follows_the_fill_point()
    {
        using var engine = TestEngine.Start();
        var surface = new SceneObject("surface").transform;
        var liquid = Bottle(Vector3.zero, a => (a._anchorLength, a.ExposedLiquidT, a.TextureSize) = (1f, surface, 1000f));
        engine.Step(StartFrame);
        engine.Step(FixedStep, frames: 3);
        Assert.True(Vector3.up == surface.up);

        for (var i = 0; i < 10; i++)
        {
            // Moving a little before each step keeps the container ahead of its anchor, which is
            // what tilts the surface.
            liquid.transform.position += new Vector3(0.1f, 0f, 0f);
            engine.Step(FixedStep);
        }

        Assert.True(liquid.finalAnchor.x < liquid.transform.position.x - 0.05f, $"anchor {liquid.finalAnchor} lags the container");
        AssertNear(liquid.finalPoint, surface.position);
        // The surface normal points from the anchor to the fill point, so a lagging anchor leans
        // it in the direction of travel.
        AssertNear((liquid.finalPoint - liquid.finalAnchor).normalized, surface.up);
        Assert.True(surface.up.x > 0.05f, $"surface up {surface.up}");
        // The expected width is the length of (1, 1, 1), about 1.732, which is the space diagonal
        // of the unit box.
        Assert.Equal(Vector3.one.magnitude, surface.localScale.x, 4);
    }

    [Fact]
    public void A_container_without_a_mesh_renderer_logs_one_error_and_one_whose_material_lacks_the_properties_runs_silently()
    {
        using var engine = TestEngine.Start();
        new SceneObject("no renderer").AddComponent<LiquidVolumeAnimator>();
        var plain = Bottle(Vector3.zero);
        plain.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);

        engine.Step(FixedStep, frames: 5);

        // The one entry covers both objects over five frames: the missing renderer is reported
        // once and not per frame, and the other material adds nothing.
        Assert.Single(engine.LogSink.Entries);
        // The material stores the level even though its shader does not declare the property, so
        // it can be read back.
        Assert.Equal(0.5f, plain.mats![0].GetFloat(Level), 6);
    }
}
