/*
 * Checks the tweeners that write to a real target: alpha, colour, position, rotation and scale.
 * Each test starts its own TestEngine, builds scene objects, calls the tweener's Begin and then
 * moves time with engine.Step or applies a factor directly with Sample. Timed tests of a halfway
 * value take a zero-length step first to start the tween, so that a following step of 0.5 on a
 * duration of 1 lands on factor 0.5. With a duration of 0, Begin itself applies the end value and
 * no step is needed.
 */
using Main;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Ui;

/// <summary>
/// Engine state is shared through statics such as EngineLoop.Current. xUnit runs the tests of one
/// collection one after another, so a class outside it could have its engine reset in the middle of
/// a test.
/// </summary>
[Collection("Engine")]
public sealed class ConcreteTweenerTests
{
    /// <summary>
    /// The three channels differ, so a lost or swapped channel shows up in the comparison.
    /// </summary>
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 1f);

    public static TheoryData<string> AlphaTargets() => ["graphic", "sprite", "material", "tintProperty"];

    [Theory]
    [MemberData(nameof(AlphaTargets))]
    public void Alpha_drives_the_first_target_found_and_keeps_its_colour(string kind)
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("faded");
        Func<Color> read;
        var shared = NewMaterial();
        switch (kind)
        {
            case "graphic":
                var image = go.AddComponent<Image>();
                image.color = Tint;
                // A second possible target: the graphic has to win and this intensity has to stay
                // at 3.
                go.AddComponent<Light>().intensity = 3f;
                read = () => image.color;
                break;
            case "sprite":
                var sprite = go.AddComponent<SpriteRenderer>();
                sprite.color = Tint;
                read = () => sprite.color;
                break;
            default:
                // Both properties are set because the tintProperty case reads _TintColor, while
                // both material cases check _Color on the shared material at the end.
                shared.SetColor("_Color", Tint);
                shared.SetColor("_TintColor", Tint);
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.sharedMaterial = shared;
                // The tween changes the renderer's own material instance, so the result is read
                // from material and not from shared.
                read = () => kind == "material" ? renderer.material!.color : renderer.material!.GetColor("_TintColor");
                break;
        }

        var tween = TweenAlpha.Begin(go, 1f, 0.2f);
        // Begin has already read its start value through the property in use at that time, so
        // after the switch the start alpha is set by hand.
        if (kind == "tintProperty")
        {
            tween!.colorProperty = "_TintColor";
            tween.from = 1f;
        }
        engine.Step(0f);
        engine.Step(0.5f);

        var c = read();
        // Alpha runs from 1 to 0.2, so halfway it is 1 - 0.8 × 0.5 = 0.6.
        Assert.Equal(0.6f, c.a, 4);
        Assert.Equal((Tint.r, Tint.g, Tint.b), (c.r, c.g, c.b));
        if (kind is "material" or "tintProperty")
        {
            Assert.Equal(Tint, shared.GetColor("_Color"));
        }
        if (kind == "graphic")
        {
            Assert.Equal(3f, go.GetComponent<Light>()!.intensity);
        }
    }

    [Fact]
    public void Alpha_on_a_light_scales_its_intensity_and_reads_as_opaque()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("lamp");
        var light = go.AddComponent<Light>();
        light.intensity = 2f;

        var tween = TweenAlpha.Begin(go, 0f, 0.25f)!;

        // A light has no alpha, so the value scales the intensity it started with: 2 × 0.25 = 0.5.
        // Reading back gives 1 rather than 0.25, and the tweener is already off because a zero
        // duration ends inside Begin.
        Assert.Equal(0.5f, light.intensity, 5);
        Assert.Equal(1f, tween.value);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void Alpha_without_a_target_reads_one_and_writes_nothing()
    {
        using var engine = TestEngine.Start();
        var tween = TweenAlpha.Begin(new SceneObject("empty"), 0.5f, 0f)!;
        // Three steps add up to 0.9, past the duration of 0.5, so the end of the tween is also
        // reached with nothing to write to.
        engine.Step(0.3f, 3);
        Assert.Equal(1f, tween.value);
    }

    [Fact]
    public void Alpha_auto_cleanup_destroys_only_the_instance_it_caused()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("faded");
        var shared = NewMaterial();
        go.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var tween = TweenAlpha.Begin(go, 1f, 0f)!;
        tween.autoCleanup = true;
        var instance = tween.mMat;

        EngineObject.Destroy(tween);
        engine.Step(0f);

        Assert.NotSame(shared, instance);
        // The local keeps its reference after the destroy, so the check uses the engine's == with
        // null, which is also true for a destroyed object, instead of Assert.Null.
        Assert.True(instance == null);
        Assert.False(shared == null);
    }

    /// <summary>
    /// The light is on when the channels add up to enough: a sum of 0.009 leaves it off and 0.011
    /// turns it on. The largest channel is 0.004 in both rows, so testing channels one by one would
    /// not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.004f, 0.003f, 0.002f, false)]
    [InlineData(0.004f, 0.004f, 0.003f, true)]
    [InlineData(0.02f, 0f, 0f, true)]
    [InlineData(1f, 0.5f, 0f, true)]
    public void Colour_on_a_light_switches_it_by_brightness(float r, float g, float b, bool enabled)
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("lamp");
        var light = go.AddComponent<Light>();
        // Starts in the opposite state, so the tween has to do the switching.
        light.enabled = !enabled;

        TweenColor.Begin(go, 0f, new Color(r, g, b, 1f));

        Assert.True(light.color == new Color(r, g, b, 1f));
        Assert.Equal(enabled, light.enabled);
    }

    [Fact]
    public void Colour_prefers_the_graphic_and_reads_black_without_a_target()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("tinted");
        var image = go.AddComponent<Image>();
        var light = go.AddComponent<Light>();

        var tween = TweenColor.Begin(go, 1f, Color.red)!;
        engine.Step(0f);
        engine.Step(0.5f);

        // Halfway from the image's white to red, green and blue have dropped from 1 to 0.5. The
        // light on the same object keeps its white.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), image.color);
        Assert.Equal(Color.white, light.color);
        Assert.Equal(Color.black, TweenColor.Begin(new SceneObject("none"), 1f, Color.red)!.from);
        // Writes the start colour back to the target at once, without a step.
        tween.SetCurrentValueToStart();
        Assert.Equal(Color.white, image.color);
    }

    [Fact]
    public void Position_follows_the_curve_past_its_end()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("moved");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        var tween = TweenPosition.Begin(go, 1f, new Vector3(3f, 2f, 3f))!;
        // The curve gives 1.5 at factor 0.5, and the position is not clamped to the end: x = 1 +
        // (3 - 1) × 1.5 = 4.
        tween.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));

        engine.Step(0f);
        engine.Step(0.5f);

        Assert.Equal(new Vector3(4f, 2f, 3f), go.transform.localPosition);
    }

    [Fact]
    public void World_position_begin_reads_and_writes_world_space()
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vector3(10f, 0f, 0f);
        var go = new SceneObject("moved");
        go.transform.SetParent(parent.transform, worldPositionStays: false);

        // The child sits at local 0 under a parent at x = 10, so the world start is 10. Reaching
        // world 12 means a local x of 2.
        var tween = TweenPosition.Begin(go, 0f, new Vector3(12f, 0f, 0f), worldSpace: true)!;

        Assert.Equal(new Vector3(10f, 0f, 0f), tween.from);
        Assert.Equal(new Vector3(2f, 0f, 0f), go.transform.localPosition);
    }

    [Fact]
    public void Rotation_begin_normalises_angles_and_interpolates_per_axis_or_spherically()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("turned");
        go.transform.localRotation = Quaternion.Euler(0f, 0f, -30f);

        var tween = TweenRotation.Begin(go, 1f, Quaternion.Euler(0f, 0f, 30f))!;
        // Angles are read back in the range from 0 to 360, so -30 becomes 330. This decides the
        // per-axis path below.
        Assert.Equal(330f, tween.from.z, 3);
        Assert.Equal(30f, tween.to.z, 3);

        tween.Sample(0.5f, false);
        // Per axis, halfway between 330 and 30 is 180: the object turns the long way round.
        Assert.Equal(180f, go.transform.localEulerAngles.z, 2);

        tween.quaternionLerp = true;
        tween.Sample(0.5f, false);
        // The spherical path takes the short way from -30 to 30, whose middle is no rotation at
        // all.
        Assert.True(Quaternion.Angle(go.transform.localRotation, Quaternion.identity) < 0.01f);
    }

    [Fact]
    public void Scale_with_update_layout_and_no_group_switches_it_off()
    {
        using var engine = TestEngine.Start();
        var go = new SceneObject("scaled");
        var tween = TweenScale.Begin(go, 1f, new Vector3(2f, 2f, 2f))!;
        tween.updateLayout = true;

        // The first update looks for a layout group and clears the flag when there is none.
        engine.Step(0f);

        Assert.False(tween.updateLayout);
    }

    [Fact]
    public void Scale_with_update_layout_pushes_its_neighbours_at_once()
    {
        using var engine = TestEngine.Start();
        var row = new SceneObject("row");
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // Without this the group would lay out by unscaled width and the scale would move nothing.
        group.childScaleWidth = true;
        row.GetComponent<RectTransform>()!.sizeDelta = new Vector2(500f, 100f);
        var first = Child(row, "first");
        var second = Child(row, "second");
        group.SetLayoutImmediate();
        // The first child takes 100 and the second is placed by its centre, 50 further on. With
        // the first at double scale this becomes 200 + 50 = 250.
        Assert.Equal(150f, second.anchoredPosition.x, 3);

        var tween = TweenScale.Begin(first.sceneObject, 0f, new Vector3(2f, 1f, 1f))!;
        // Begin has already applied the scale, but with the flag still off. The explicit Sample
        // repeats the write with it on, and no step follows, so the layout must be rebuilt inside
        // that call.
        tween.updateLayout = true;
        tween.Sample(1f, true);

        Assert.Equal(250f, second.anchoredPosition.x, 3);
    }

    private static Material NewMaterial() => new(Shader.Find("Unlit/Texture")!);

    private static RectTransform Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        var rect = child.AddComponent<RectTransform>();
        // The expected positions of 150 and 250 depend on this width.
        rect.sizeDelta = new Vector2(100f, 50f);
        return rect;
    }
}
