/*
 * Covers the components that recolour or scroll materials: the fever painter, the chest reset, the
 * texture tween, the material blocker and the two road components. A colour can land in the shared
 * material, in a renderer's own instance or in a per-slot property block, and the assertions check
 * that the right one changed and the others did not. Piece and Unlit build renderers, Tween
 * configures a tween before it is enabled, and SlotVector reads a block back. The road tests step
 * the engine once so that the components are listening before a notice is posted.
 */
using System.Collections;
using Tovra.Engine;
using Tovra.Widgets;
using TovraGame;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class MaterialAnimatorTests
{
    private static readonly Color Fever = new(1f, 0.25f, 0.5f, 1f);
    private static readonly int TintColor = Shader.PropertyToID("_TintColor");
    private static readonly int MainTexST = Shader.PropertyToID("_MainTex_ST");

    private static MeshRenderer Piece(string name, Material material)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Each call creates a new material, so two pieces share one only when a test passes the same
    /// object to both.
    /// </summary>
    private static Material Unlit() => new(Shader.Find("Unlit/Texture")!);

    [Fact]
    public void Fever_colour_goes_to_the_sprite_before_the_renderer_and_to_each_colour_the_material_declares()
    {
        using var engine = TestEngine.Start();
        EffectsWorld.UseTestGameLogic(Fever);
        var both = new SceneObject("sprite and mesh");
        var sprite = both.AddComponent<UISprite>();
        var bothRenderer = both.AddComponent<MeshRenderer>();
        var bothShared = Unlit();
        bothRenderer.sharedMaterial = bothShared;
        var label = new SceneObject("label").AddComponent<UILabel>();
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        var plain = Piece("plain", Unlit());
        var toonShared = new Material(Shader.Find("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline")!);
        var toon = Piece("toon", toonShared);
        var special = Piece("special", new Material(Shader.Find("Particles/Additive")!));
        var background = Piece("background", Unlit());

        var painter = new SceneObject("painter");
        // The painter applies its colours on enabling, so it stays inactive until its targets are
        // assigned.
        painter.SetActive(false);
        var fever = painter.AddComponent<ChangeFeverColor>();
        (fever.item1, fever.item2, fever.item3, fever.item4, fever.item6) = (both, label.sceneObject, sparks.sceneObject, plain.sceneObject, toon.sceneObject);
        (fever.itemSP, fever.itemBgColor) = (special.sceneObject, background.sceneObject);
        painter.SetActive(true);

        Assert.Equal(Fever, sprite.color);
        // With a sprite and a renderer on one object, the sprite takes the colour and the renderer
        // is left without even an instance.
        Assert.Same(bothShared, bothRenderer.sharedMaterial);
        Assert.Equal(Color.white, bothShared.color);
        Assert.Equal(Fever, label.color);
        Assert.Equal(Fever, sparks.main.startColor.color);
        Assert.Equal(Fever, plain.sharedMaterial!.color);
        // The unlit shader declares no tint colour, so nothing is written and the property reads
        // as zero.
        Assert.Equal(Vector4.zero, plain.sharedMaterial.GetVector(TintColor));
        var toonInstance = toon.sharedMaterial!;
        // The colour goes to an instance; painting the shared material would recolour every object
        // that uses it.
        Assert.NotSame(toonShared, toonInstance);
        Assert.Equal(Fever, toonInstance.color);
        Assert.Equal(Fever, toonInstance.GetColor("_RimColor"));
        Assert.Equal(Fever, toonInstance.GetColor("_OutlineCol"));
        Assert.Equal(Fever, special.sharedMaterial!.GetColor(TintColor));
        // The background is not painted but handed to ChangeMaterialToCurFeverFudaoTexture, which
        // records it in Switched. The recorded material has to be the renderer's own instance.
        Assert.Same(background.sharedMaterial, Assert.Single(PostEffectFever.Switched));
        Assert.True(background.HasOwnInstance(0));

        // The colour is read anew on every enable.
        PostEffectFever.FeverColor = Color.green;
        painter.SetActive(false);
        painter.SetActive(true);
        Assert.Equal(Color.green, sprite.color);
    }

    [Fact]
    public void Without_the_game_logic_the_fever_colour_is_transparent_black_and_one_line_says_why()
    {
        using var engine = TestEngine.Start();
        // UseTestGameLogic is not called here, so the fever class cannot be found by name and the
        // colour falls back to (0, 0, 0, 0).
        var plain = Piece("plain", Unlit());
        var painter = new SceneObject("painter");
        painter.SetActive(false);
        var fever = painter.AddComponent<ChangeFeverColor>();
        (fever.item1, fever.item2, fever.itemBgColor) = (plain.sceneObject, plain.sceneObject, plain.sceneObject);

        painter.SetActive(true);
        engine.Step();

        Assert.Equal(Color.clear, plain.sharedMaterial!.color);
        // Three targets are set and another frame runs, yet the missing class is reported once.
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("PostEffectFever", StringComparison.Ordinal));
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_fever_chest_returns_to_its_start_and_its_two_children_to_their_angles()
    {
        using var engine = TestEngine.Start();
        var chest = new SceneObject("chest");
        var one = new SceneObject("one");
        var two = new SceneObject("two");
        var three = new SceneObject("three");
        foreach (var child in new[] { one, two, three })
        {
            child.transform.SetParent(chest.transform, false);
            child.transform.localEulerAngles = new Vector3(10f, 20f, 30f);
        }
        chest.transform.localPosition = new Vector3(4f, 5f, 6f);
        // Taken before the reset: the third child must keep this rotation, as the reset reaches
        // just the first two children.
        var untouched = three.transform.localRotation;
        var reset = chest.AddComponent<FeverChestInistalParament>();
        reset.localPosition = new Vector3(0f, 1f, 0f);
        reset.localEulerAngles = new Vector3(0f, 90f, 0f);

        reset.ResetFeverChestParament();

        Assert.Equal(new Vector3(0f, 1f, 0f), chest.transform.localPosition);
        Assert.Equal(new Vector3(0f, 90f, 0f), one.transform.localEulerAngles);
        Assert.Equal(new Vector3(0f, 90f, 0f), two.transform.localEulerAngles);
        Assert.Equal(untouched, three.transform.localRotation);
    }

    /// <summary>
    /// Deactivates the object before adding the tween, so that setUp fills the fields before the
    /// first enable; switching it back on then starts the tween with the final values.
    /// </summary>
    private static TweenMaterialMainTexST Tween(MeshRenderer renderer, Action<TweenMaterialMainTexST> setUp)
    {
        renderer.sceneObject.SetActive(false);
        var tween = renderer.sceneObject.AddComponent<TweenMaterialMainTexST>();
        setUp(tween);
        renderer.sceneObject.SetActive(true);
        return tween;
    }

    /// <summary>
    /// Reads one slot's override through a fresh block, so a value set on the material itself does
    /// not appear here.
    /// </summary>
    private static Vector4 SlotVector(Renderer renderer, int slot, int id)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, slot);
        return block.GetVector(id);
    }

    [Fact]
    public void An_overshooting_curve_overshoots_the_vector_while_the_colour_stops_at_its_end()
    {
        using var engine = TestEngine.Start();
        var road = Piece("road", Unlit());
        var tween = Tween(road, t =>
        {
            t.From = new Vector4(1f, 1f, 0f, 0f);
            t.To = new Vector4(1f, 1f, 0f, 2f);
            t.colorStatus = TweenMaterialMainTexST.ColorStatus.Tween;
            t.FromColor = new Color32(0, 0, 0, 255);
            t.ToColor = new Color32(200, 100, 50, 255);
            // The curve ends at 1.2 instead of 1, and its tangents of 1.2 make it a straight line.
            t.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 1.2f, 1.2f), new Keyframe(1f, 1.2f, 1.2f, 1.2f));
        });

        tween.Sample(1f, true);

        // At factor 1.2 the start weighs -0.2 and the end 1.2, so w becomes 2 * 1.2 = 2.4 while x
        // stays at 1.
        var expected = (new Vector4(1f, 1f, 0f, 0f) * -0.2f) + (new Vector4(1f, 1f, 0f, 2f) * 1.2f);
        Assert.Equal(expected, SlotVector(road, 0, MainTexST));
        // The colour is limited to factor 1 and therefore equals ToColor; unlimited, the red of
        // 200 would reach 240.
        Assert.Equal((Vector4)(Color)new Color32(200, 100, 50, 255), SlotVector(road, 0, TintColor));
        // The tween writes through the property block, so the renderer keeps using the shared
        // material.
        Assert.False(road.HasOwnInstance(0));
    }

    [Fact]
    public void On_the_manual_clock_the_offset_scrolls_with_the_time_passed()
    {
        using var engine = TestEngine.Start();
        var road = Piece("road", Unlit());
        Tween(road, t =>
        {
            t.To = new Vector4(1f, 1f, 0f, 1f);
            t.duration = 2f;
            t.style = UITweener.Style.Loop;
        });

        // A frame of zero length lets the tween start before any time counts, so the next half
        // second is measured in full.
        engine.Step(0f);
        engine.Step(0.5f);

        // Half a second of a two-second tween is a quarter of the way from 0 to 1.
        Assert.Equal(0.25f, SlotVector(road, 0, MainTexST).w, 4);
        // Four more half seconds make one whole loop, which brings the offset back to 0.25; the
        // looser precision allows for rounding along the way.
        engine.Step(0.5f, frames: 4);
        Assert.Equal(0.25f, SlotVector(road, 0, MainTexST).w, 3);
    }

    /// <summary>
    /// A colour is free when the status is None and NeedBlockColor is off; the other two rows each
    /// break one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(TweenMaterialMainTexST.ColorStatus.None, false, true)]
    [InlineData(TweenMaterialMainTexST.ColorStatus.Tween, false, false)]
    [InlineData(TweenMaterialMainTexST.ColorStatus.None, true, false)]
    public void SetColor_reaches_the_renderer_with_the_next_update_only_when_the_colour_is_free(TweenMaterialMainTexST.ColorStatus status, bool fixedColor, bool reaches)
    {
        using var engine = TestEngine.Start();
        var road = Piece("road", Unlit());
        var tween = Tween(road, t =>
        {
            t.colorStatus = status;
            t.NeedBlockColor = fixedColor;
            t.BlockColor = new Color32(10, 20, 30, 40);
            // Equal end colours make the tweened result independent of the factor sampled below.
            t.FromColor = t.ToColor = new Color32(1, 2, 3, 4);
        });
        Assert.False(road.HasPropertyBlock());

        tween.SetColor(new Color32(255, 0, 0, 255));
        // SetColor on its own stores the colour; nothing reaches the renderer until the next
        // sample.
        Assert.False(road.HasPropertyBlock());
        tween.Sample(0.5f, false);

        Color written = SlotVector(road, 0, TintColor);
        // Without the free colour, the fixed BlockColor is expected if it is switched on,
        // otherwise the tween's own colour.
        Color32 expected = reaches ? new Color32(255, 0, 0, 255) : fixedColor ? new Color32(10, 20, 30, 40) : new Color32(1, 2, 3, 4);
        Assert.Equal(expected, (Color32)written);
    }

    [Fact]
    public void Blending_8_bit_colours_rounds_ties_to_even()
    {
        // 0 → 1 at 0.5 is 127.5, which rounds to the even 128; 0 → 3 at 0.5 is 1.5 → 2 and 0 → 5 at 0.5 is 2.5 → 2.
        var c = TweenMaterialMainTexST.Blend(new Color32(0, 0, 0, 0), new Color32(255, 3, 5, 255), 0.5f);
        Assert.Equal(new Color32(128, 2, 2, 128), c);
    }

    [Fact]
    public void Material_slots_past_the_renderers_count_are_left_alone()
    {
        using var engine = TestEngine.Start();
        var road = Piece("road", Unlit());
        // The renderer has one material, so slot 1 is the first index past the end.
        var tween = Tween(road, t => t.MaterialsIndex = 1);
        tween.SetColor(new Color32(1, 2, 3, 4));
        tween.Sample(1f, true);
        // The tween has to give up before it even creates its block.
        Assert.Null(tween.mpropertyBlock);

        var blocker = road.sceneObject.AddComponent<MaterialBlocker>();
        blocker.InitMaterialBlocker(road, 1);
        blocker.SetVector("_MainTex_ST", Vector4.one);
        blocker.SetColor("_Color", Color.red);
        // The blocker is bound to the same missing slot, so its writes must not spill over into
        // slot 0 or the whole renderer.
        Assert.False(road.HasPropertyBlock());
        engine.Step();
    }

    [Fact]
    public void The_blocker_writes_colours_as_plain_vectors_into_its_slot_on_top_of_what_the_slot_carried()
    {
        using var engine = TestEngine.Start();
        var renderer = new SceneObject("two slots").AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [Unlit(), Unlit()];
        var earlier = new MaterialPropertyBlock();
        // Set beforehand in the same slot: the blocker has to merge its values into the existing
        // block, because replacing it would lose this 0.3.
        earlier.SetFloat("_Cutoff", 0.3f);
        renderer.SetPropertyBlock(earlier, 1);
        var blocker = renderer.sceneObject.AddComponent<MaterialBlocker>();

        blocker.InitMaterialBlocker(renderer, 1);
        blocker.SetColor(Shader.PropertyToID("_Color"), new Color(0.1f, 0.2f, 0.3f, 0.4f));
        blocker.SetVector("_MainTex_ST", new Vector4(2f, 2f, 0.5f, 0f));

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, 1);
        // Reading the colour as a vector shows that the four numbers arrive unchanged, without a
        // colour space conversion.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), block.GetVector("_Color"));
        Assert.Equal(new Vector4(2f, 2f, 0.5f, 0f), block.GetVector("_MainTex_ST"));
        Assert.Equal(0.3f, block.GetFloat("_Cutoff"));
        // The block is reused: reading slot 0 replaces its contents, so an empty result proves
        // that nothing was written there.
        renderer.GetPropertyBlock(block, 0);
        Assert.True(block.isEmpty);
    }

    /// <summary>
    /// Builds the one-entry table that a notice carries; the key is a parameter so that a test can
    /// also send a wrong one.
    /// </summary>
    private static Hashtable Data(string key, object value) => new() { [key] = value };

    [Fact]
    public void A_road_look_notice_changes_the_shared_material_of_every_piece_and_a_wrong_entry_changes_nothing()
    {
        using var engine = TestEngine.Start();
        var shared = Unlit();
        var first = Piece("road 1", shared);
        var second = Piece("road 2", shared);
        var component = first.sceneObject.AddComponent<RoadMainTexture>();
        second.sceneObject.AddComponent<RoadMainTexture>();
        // Lets both components start and register, since a notice posted earlier would reach
        // nobody.
        engine.Step();
        var texture = new Texture2D(2, 2) { name = "night road" };
        var center = NotificationCenter.DefaultCenter;

        // A value of the wrong type under the right key is ignored without an exception, and the
        // texture stays unset.
        center.PostNotification(null, NotificationConstant.Notify_Change_RoadTexture, Data("road", "not a texture"));
        Assert.Null(shared.mainTexture);
        center.PostNotification(null, NotificationConstant.Notify_Change_RoadTexture, Data("road", texture));
        center.PostNotification(null, NotificationConstant.Notify_Change_RoadShaderColor, Data("color", Color.blue));

        Assert.Same(texture, shared.mainTexture);
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(shared, second.sharedMaterial);

        EngineObject.Destroy(component);
        engine.Step();
        // An engine object converts to false once destroyed, so this shows that removing one road
        // component leaves the shared material alive.
        Assert.True(shared);
        center.PostNotification(null, NotificationConstant.Notify_Change_RoadShaderColor, Data("color", Color.red));
        // The second piece still listens and changes the shared material, although the first
        // component is gone.
        Assert.Equal(Color.red, shared.color);
    }

    [Fact]
    public void The_instance_road_changes_only_its_own_piece_logs_each_set_up_and_destroys_its_instance()
    {
        using var engine = TestEngine.Start();
        var shared = Unlit();
        var texture = new Texture2D(2, 2);
        // The hook is static and outlives the test, so the finally block clears it even when an
        // assertion fails.
        RoadMainTextureForInstance.GetRoadTexture = () => texture;
        try
        {
            var own = Piece("own piece", shared);
            var other = Piece("other piece", shared);
            var component = own.sceneObject.AddComponent<RoadMainTextureForInstance>();
            engine.Step();
            // Fetched after the step, when the component has already put its own instance on the
            // renderer.
            var instance = own.sharedMaterial!;

            Assert.NotSame(shared, instance);
            Assert.Same(texture, instance.mainTexture);
            Assert.Null(shared.mainTexture);
            NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.Notify_Change_RoadShaderColor, Data("color", Color.green));
            Assert.Equal(Color.green, instance.color);
            // The other piece still draws with the shared material, which the notice must not
            // touch here.
            Assert.Equal(Color.white, other.sharedMaterial!.color);
            Assert.Equal(2, engine.LogSink.Entries.Count(e => e.Message == "gameObject.name===own piece"));

            EngineObject.Destroy(component);
            engine.Step();
            // The component owns its instance and destroys it with itself, while the shared
            // material belongs to others and survives.
            Assert.False(instance);
            Assert.True(shared);
        }
        finally
        {
            RoadMainTextureForInstance.GetRoadTexture = null;
        }
    }

    [Fact]
    public void Get_finds_the_road_on_the_object_or_below_it_or_adds_one()
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        // The child is inactive, so the lookup below has to search inactive children as well.
        child.SetActive(false);
        var below = child.AddComponent<RoadMainTexture>();

        Assert.Same(below, RoadMainTexture.Get(parent));
        Assert.Null(RoadMainTexture.Get(null));
        // The child carries the other road type, which does not count as a match, so a new
        // component is added to the parent itself.
        var added = RoadMainTextureForInstance.Get(parent);
        Assert.NotSame(below, added);
        Assert.Same(parent, added!.sceneObject);
        // A second call finds the component added before and does not add another.
        Assert.Same(added, RoadMainTextureForInstance.Get(parent));
    }

    [Fact]
    public void A_colour_notice_without_a_colour_is_the_posters_mistake()
    {
        using var engine = TestEngine.Start();
        Piece("road", Unlit()).sceneObject.AddComponent<RoadMainTexture>();
        engine.Step();
        // The key is spelled "colour" where the component looks for "color". The exception
        // surfaces here because the handler runs inside PostNotification; unlike a wrong texture
        // entry, a missing colour is not ignored.
        Assert.Throws<ArgumentException>(() => NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.Notify_Change_RoadShaderColor, Data("colour", Color.red)));
    }
}
