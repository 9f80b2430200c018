/*
 * Checks the shading switches on widgets and the materials behind them. Turning on a feature such
 * as the mask, HSV or tint gives the widget a private material in place of the shared one. Some
 * setters write to that material at once, while others only store a value that the next fill
 * writes, so the place of each engine step matters. Several tests therefore read the material both
 * before and after a step.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class ShadingTests
{
    /// <summary>
    /// Returns a sprite that has been through one step. The engine is handed over undisposed, so
    /// each caller takes it into a using variable to have it shut down at the end of the test.
    /// </summary>
    private static (TestEngine Engine, UISprite Sprite) Setup()
    {
        var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "white");
        engine.Step();
        return (engine, s);
    }

    [Fact]
    public void Switching_the_mask_on_alone_turns_the_master_flag_on_and_gives_a_private_material()
    {
        var (engine, s) = Setup();
        using var _ = engine;
        var shared = s.material;
        s.SetContralTexc(true);
        Assert.True(s.isOpenTovraShader);
        var own = s.material;
        Assert.NotNull(own);
        Assert.NotSame(shared, own);
        Assert.Equal(UIShaders.ColoredHsv, own!.shader.name);
        Assert.Equal(UIShaders.MaterialPrefix + UIShaders.ColoredHsv, own.name);
        engine.Step();
        // The batch must draw with the private material itself, not with a copy or the shared one.
        Assert.Same(own, s.panel!.batches.ToArray().Single(b => b.widgets.Contains(s)).baseMaterial);
    }

    [Fact]
    public void Flowing_light_off_keeps_the_outline_and_master_off_switches_every_feature_but_the_flowing_light()
    {
        var (engine, s) = Setup();
        using var _ = engine;
        s.CanOutLine = true;
        s.CanLiuGuangOutLine = true;
        var own = s.material;
        // The outline is still on, so the master flag stays up and the material instance is kept.
        s.CanLiuGuangOutLine = false;
        Assert.True(s.CanOutLine);
        Assert.True(s.isOpenTovraShader);
        Assert.Same(own, s.material);

        s.isContralColor = true;
        s.isControlHSV = true;
        s.CanUseMaskTexc = true;
        s.CanLiuGuangOutLine = true;
        s.isOpenTovraShader = false;
        Assert.False(s.isContralColor || s.isControlHSV || s.CanUseMaskTexc || s.CanOutLine || s.isOpenTovraShader);
        // Turning the master off clears the other switches but leaves this one set, so it can be
        // true while isOpenTovraShader is false.
        Assert.True(s.CanLiuGuangOutLine);
    }

    [Fact]
    public void Hsv_off_resets_to_one_and_writes_at_once_while_hsv_on_writes_only_at_the_next_fill()
    {
        var (engine, s) = Setup();
        using var _ = engine;
        s.isControlHSV = true;
        var m = s.material!;
        s.brightness = 2f;
        s.saturation = 0.5f;
        // The sprite already holds 2, but the material keeps 1 until the step fills the widget.
        Assert.Equal(1f, m.GetFloat("_Brightness"));
        engine.Step();
        Assert.Equal(2f, m.GetFloat("_Brightness"));
        Assert.Equal(0.5f, m.GetFloat("_Saturation"));

        s.CanOutLine = true;
        // No step follows before the checks: switching off resets the sprite's values and writes
        // them to the material immediately.
        s.isControlHSV = false;
        Assert.Equal(1f, s.brightness);
        Assert.Equal(1f, m.GetFloat("_Brightness"));
        Assert.Equal(1f, m.GetFloat("_Saturation"));
        Assert.True(engine.LogSink.Contains("brightness===1"));
    }

    [Fact]
    public void Clip_range_writes_the_mask_mapping_and_a_near_equal_range_writes_nothing()
    {
        var (engine, s) = Setup();
        using var _ = engine;
        s.CanUseMaskTexc = true;
        var m = s.material!;
        var mask = WidgetFixture.Solid(4, 4, new Color32(255, 255, 255, 255));
        s.SetTexcutrue(mask);
        Assert.Same(mask, m.GetTexture("_AlphaTex"));
        engine.Step();
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), m.GetVector("_MaskClipRange"));

        s.SetVector4(new Vector4(10f, 20f, 50f, 40f));
        // The range is x, y, width, height and maps to (-x / width, -y / height, 1 / width, 1 /
        // height): -10 / 50 = -0.2, -20 / 40 = -0.5, 1 / 50 = 0.02 and 1 / 40 = 0.025.
        Assert.Equal(new Vector4(-0.2f, -0.5f, 0.02f, 0.025f), m.GetVector("_MaskClipRange"));
        // Zero serves as a marker: if it is still there after the next call, nothing was written.
        // Floats near 40 lie about 0.000004 apart, so 40.000001f is stored as 40 and the range
        // equals the one already set.
        m.SetVector("_MaskClipRange", Vector4.zero);
        s.SetVector4(new Vector4(10f, 20f, 50f, 40.000001f));
        Assert.Equal(Vector4.zero, m.GetVector("_MaskClipRange"));
    }

    [Fact]
    public void Master_off_and_on_again_makes_a_new_instance_and_old_values_come_only_through_the_next_fill()
    {
        var (engine, s) = Setup();
        using var _ = engine;
        s.isContralColor = true;
        s.ContralColor = new Color(1f, 0f, 0f, 1f);
        var first = s.material!;
        engine.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), first.GetColor("_TintColor"));
        // Drops the private material, but the sprite keeps its red ContralColor for later.
        s.isOpenTovraShader = false;
        Assert.NotSame(first, s.material);
        s.isContralColor = true;
        var second = s.material!;
        Assert.NotSame(first, second);
        // The new instance starts with a white tint; the kept red arrives only with the fill in
        // the step below.
        Assert.Equal(Color.white, second.GetColor("_TintColor"));
        engine.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), second.GetColor("_TintColor"));
    }

    [Fact]
    public void A_texture_widget_without_the_master_flag_draws_without_its_scene_material()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        var t = WidgetFixture.Add<UITexture>(panel, "Photo");
        t.texture = WidgetFixture.Solid(2, 2, new Color32(9, 9, 9, 255));
        t.material = new Material(Shader.Find("Unlit/Texture")!);
        engine.Step();
        // The assigned material is gone after the step because the master flag was never turned
        // on; the batch falls back to the plain shader by name.
        Assert.Null(t.material);
        Assert.Null(panel.batches[0].baseMaterial);
        Assert.Equal(UIShaders.Colored, panel.batches[0].shaderName);
    }

    [Fact]
    public void A_shader_nobody_declared_is_logged_once_and_the_plain_one_stands_in()
    {
        using var engine = TestEngine.Start();
        var a = UIShaders.FindOrPlain("Unlit/Nothing Here");
        var b = UIShaders.FindOrPlain("Unlit/Nothing Here");
        Assert.Equal(UIShaders.Colored, a.name);
        Assert.Same(a, b);
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("Unlit/Nothing Here", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shared_hsv_material_loads_from_the_resources()
    {
        using var engine = TestEngine.Start();
        var m = UITools.HSVmater();
        Assert.NotNull(m);
        Assert.Equal(UIShaders.ColoredHsv, m!.shader.name);
        // A second call returns the same instance, so a change made to this material is seen by
        // everyone who uses it.
        Assert.Same(m, UITools.HSVmater());
    }

    [Fact]
    public void Label_mask_makes_a_private_mask_material_and_off_falls_back_to_none()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        var label = WidgetFixture.Add<UILabel>(panel, "Label");
        label.text = "Hi";
        label.isOpenLabelMask = true;
        // The material is there as soon as the flag is set, with no step needed; switching the
        // mask off below clears it just as directly.
        var m = label.material!;
        Assert.Equal(UIShaders.LabelMask, m.shader.name);
        var mask = WidgetFixture.Solid(2, 2, new Color32(255, 255, 255, 255));
        label.SetTexcutrue(mask);
        // The label writes even a range equal to the stored one.
        m.SetVector("_MaskClipRange", Vector4.zero);
        label.SetVector4(label.ClipRange0);
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), m.GetVector("_MaskClipRange"));
        label.SetisMaskLabel(false);
        Assert.Null(label.material);
    }
}
