/*
 * Pins down the extension methods that game code uses on widgets, colliders, transforms, animation
 * clips and materials. Each test starts a fresh engine, builds a small scene by hand, calls the
 * extensions and reads the plain properties back. Many steps build on the state left by the step
 * before, so reordering them changes what is proved.
 */
using Tovra.Engine;
using Tovra.Widgets;
using TovraGame;

namespace Tovra.Shell.Tests.Ui;

[Collection("Engine")]
public sealed class UIViewExTests
{
    /// <summary>
    /// Puts the sprite under a panel of its own. Call it after the engine has started, as it
    /// creates scene objects.
    /// </summary>
    private static UISprite Sprite(string name = "Icon")
    {
        var panel = new SceneObject("Panel").AddComponent<UIPanel>();
        var go = new SceneObject(name);
        go.transform.SetParent(panel.transform, worldPositionStays: false);
        return go.AddComponent<UISprite>();
    }

    [Fact]
    public void Labels_and_sprites_take_text_names_and_colours_with_their_activation()
    {
        using var engine = TestEngine.Start();
        var label = new SceneObject("Label").AddComponent<UILabel>();
        // A label takes its text even when it is being switched off, unlike the sprite further
        // down.
        label.SetTextEx("bye", false);
        Assert.Equal("bye", label.text);
        Assert.False(label.sceneObject.activeSelf);
        // Leaving the flag out means active, so this call also switches the label back on.
        label.SetTextEx(1.5f);
        Assert.Equal("1.5", label.text);
        Assert.True(label.sceneObject.activeSelf);
        label.SetTextEx("{0:N1}", 1234.5);
        Assert.Equal("1,234.5", label.text);
        label.SetTextEx("top", new Color32(255, 0, 0, 255), true, new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255));
        Assert.Equal((Color.red, Color.green, Color.blue), (label.color, label.gradientTop, label.gradientBottom));
        // No effect colour is given, and the label ends up with black.
        label.SetLabelEffect(new UILabelEffectData { effectStyle = UILabel.Effect.Outline, effectDistance = new Vector2(2f, 2f) });
        Assert.Equal((UILabel.Effect.Outline, Color.black), (label.effectStyle, label.effectColor));

        var atlas = new SceneObject("Atlas").AddComponent<UIAtlas>();
        var sprite = Sprite();
        sprite.spriteName = "old";
        // With false the sprite is only deactivated: name and atlas stay as they were. The same
        // call without the flag, below, writes both.
        sprite.SetSpriteNameEx("new", atlas, false);
        Assert.Equal("old", sprite.spriteName);
        Assert.Null(sprite.atlas);
        Assert.False(sprite.sceneObject.activeSelf);
        sprite.SetSpriteNameEx("new", atlas);
        Assert.Equal(("new", atlas), (sprite.spriteName, sprite.atlas));
        // 300 is above the range, and the alpha is capped at 1.
        sprite.SetAlphaEx(300);
        Assert.Equal(1f, sprite.color.a);
        // The alpha of 0.2 is ignored and the sprite stays opaque; only red, green and blue are
        // taken over.
        sprite.SetColorEx(new Color(0f, 0f, 0f, 0.2f), noAlpha: true);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), sprite.color);
        ((UILabel?)null).SetTextEx("ignored");
        ((UISprite?)null).SetSpriteNameEx("ignored");
    }

    [Fact]
    public void Enabling_takes_behaviours_and_colliders_and_a_missing_target_is_ignored()
    {
        using var engine = TestEngine.Start();
        var holder = new SceneObject("Holder");
        var collider = holder.AddComponent<BoxCollider>();
        var light = holder.AddComponent<Light>();

        collider.SetEnabledEx(false);
        light.SetEnabledEx(false);

        Assert.False(collider.enabled);
        Assert.False(light.enabled);
        ((Collider?)null).SetEnabledEx(true);
        // The collider is already disabled, so a write to the destroyed object would show up as
        // true. It stays false because a destroyed target is treated like a null one.
        EngineObject.DestroyImmediate(collider);
        collider.SetEnabledEx(true);
        Assert.False(collider.enabled);
    }

    [Fact]
    public void Slider_values_are_capped_at_one_and_the_spring_panel_is_started()
    {
        using var engine = TestEngine.Start();
        var slider = new SceneObject("Slider").AddComponent<UISlider>();
        // 1.7 is cut to 1, the top of the slider's range.
        slider.SetValueEx(1.7f);
        Assert.Equal(1f, slider.value);
        var spring = new SceneObject("Scroll").AddComponent<UISpringPanel>();
        // Disabled first, so that the check below proves RefreshPanel itself switches it on.
        spring.enabled = false;
        spring.RefreshPanel(new Vector3(0f, 40f, 0f), 8f);
        Assert.True(spring.enabled);
        Assert.Equal((new Vector3(0f, 40f, 0f), 8f), (spring.target, spring.strength));
    }

    [Fact]
    public void Searches_find_the_shallowest_child_and_list_the_own_component_twice_when_asked()
    {
        using var engine = TestEngine.Start();
        // The tree is x, a, x: root and grandchild share a name and both carry the component, so
        // only includeSelf decides which one the search returns.
        var root = new SceneObject("x");
        root.AddComponent<UIWidgetContainer>();
        var a = new SceneObject("a");
        a.transform.SetParent(root.transform);
        var deep = new SceneObject("x");
        deep.transform.SetParent(a.transform);
        deep.AddComponent<UIWidgetContainer>();
        Assert.Same(deep.GetComponent<UIWidgetContainer>(), root.transform.FindAllChildEx<UIWidgetContainer>("x", includeSelf: false));
        Assert.Same(root.GetComponent<UIWidgetContainer>(), root.transform.FindAllChildEx<UIWidgetContainer>("x", includeSelf: true));
        var list = root.FindComponentsInChild<UIWidgetContainer>(includeSelf: true, includeInactive: false);
        // Only two components exist, but the list has three entries, the first and third being the
        // same object. Callers that count or change the results must allow for this repeat.
        Assert.Equal(3, list.Count);
        Assert.Same(list[0], list[2]);
        // With null the path starts at the topmost parent; with a given transform it starts there
        // and includes that transform's own name, so asking relative to itself gives just x.
        Assert.Equal("x/a/x", deep.transform.GetTransformFullPath(null));
        Assert.Equal("a/x", deep.transform.GetTransformFullPath(a.transform));
        Assert.Equal("x", deep.transform.GetTransformFullPath(deep.transform));
    }

    [Fact]
    public void Animation_events_are_added_once_per_name_and_time_and_an_empty_name_clears_them()
    {
        using var engine = TestEngine.Start();
        var clip = new AnimationClip { name = "Attack" };
        clip.AddAnimationEvent("Hit", 0.5f);
        // Same name and same time, so nothing is added. The next call differs in time and does
        // count, which makes two.
        clip.AddAnimationEvent("Hit", 0.5f);
        clip.AddAnimationEvent("Hit", 0.7f);
        Assert.Equal(2, clip.events.Length);
        // Name and time must both match, so the event at 0.7 stays.
        clip.RemoveAnimationEvent("Hit", 0.5f);
        Assert.Equal(0.7f, Assert.Single(clip.events).time);
        // The time plays no part when the name is empty: the remaining event is at 0.7, not 0, and
        // still goes.
        clip.RemoveAnimationEvent("", 0f);
        Assert.Empty(clip.events);
    }

    [Fact]
    public void Material_colours_are_written_only_where_the_shader_has_them_and_only_when_they_differ()
    {
        using var engine = TestEngine.Start();
        var tinted = new Material(Shader.Find("Particles/Additive")!);
        // Without a property name the colour goes to _TintColor. The second material's shader
        // lacks that property, so the same call there must not create it.
        tinted.SetColorEx(Color.red);
        Assert.Equal(Color.red, tinted.GetColor("_TintColor"));
        var plain = new Material(Shader.Find("Unlit/Texture")!);
        plain.SetColorEx(Color.red);
        Assert.False(plain.HasProperty("_TintColor"));
        plain.SetColor("_Color", new Color(0.5f, 0.5f, 0.5f, 1f));
        // The alpha differs by about a millionth, which counts as equal, so the write is skipped
        // and the stored colour stays.
        plain.SetColorEx("_Color", new Color(0.5f, 0.5f, 0.5f, 1.000001f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), plain.GetColor("_Color"));
    }
}
