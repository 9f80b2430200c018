/*
 * Checks that a mask component cuts sprites and labels to the area of a mask texture. The first
 * test wires the fields while the host is inactive, activates it to switch the widgets on, then
 * steps the engine so that the clip range reaches the widgets and the sprite's material. The
 * second reads a mask that was never set and expects a log entry.
 */
using Tovra.Engine;
using Tovra.Widgets;
using TovraGame;

namespace Tovra.Shell.Tests.Ui;

[Collection("Engine")]
public sealed class SpritMaskTests
{
    [Fact]
    public void The_mask_switches_its_widgets_on_and_feeds_them_its_clip_range_every_frame()
    {
        using var engine = TestEngine.Start();
        var panel = new SceneObject("Panel").AddComponent<UIPanel>();
        var maskObject = new SceneObject("Mask");
        maskObject.transform.SetParent(panel.transform, worldPositionStays: false);
        maskObject.transform.localPosition = new Vector3(10f, 20f, 0f);
        maskObject.transform.localScale = new Vector3(2f, 1f, 1f);
        var mask = maskObject.AddComponent<UITexture>();
        mask.texture = new Texture2D(4, 4);
        mask.SetDimensions(100, 40);
        var sprite = new SceneObject("Cut").AddComponent<UITexture>();
        sprite.transform.SetParent(panel.transform, worldPositionStays: false);
        var label = new SceneObject("Text").AddComponent<UILabel>();
        label.transform.SetParent(panel.transform, worldPositionStays: false);

        var host = new SceneObject("Masker");
        // Kept inactive until the fields are set, so that start-up sees the finished wiring.
        host.SetActive(false);
        var cutter = host.AddComponent<SpritMask>();
        cutter.mMask = mask;
        // The null entry checks that gaps in the list are skipped.
        cutter.mNeedCullSpr = [sprite, null];
        cutter.mNeedCullLabel = [label];
        host.SetActive(true);
        Assert.True(sprite.isOpenTovraShader && sprite.CanUseMaskTexc);
        Assert.True(label.isOpenLabelMask);
        Assert.Same(mask.texture, sprite.mTexcMask);

        engine.Step();
        engine.Step();
        // Centre x and y, then half width and half height: 100 × 2 / 2 = 100 and 40 × 1 / 2 = 20,
        // with the mask's scale counted in.
        Assert.Equal(new Vector4(10f, 20f, 100f, 20f), sprite.ClipRange0);
        Assert.Equal(new Vector4(10f, 20f, 100f, 20f), label.ClipRange0);
        Assert.Same(mask.texture, sprite.material!.GetTexture("_AlphaTex"));
        // The material receives the range after conversion by MaskRange, not the raw values.
        Assert.Equal(UIBasicSprite.MaskRange(sprite.ClipRange0), sprite.material.GetVector("_MaskClipRange"));

        // The half width uses the truncated mask width.
        cutter.maskSize = new Vector2(101.7f, 40f);
        // 101.7 is cut to 101, and 101 × 2 / 2 = 101; without the cut it would be 101.7.
        engine.Step();
        Assert.Equal(101f, sprite.ClipRange0.z);
    }

    [Fact]
    public void Reading_an_unset_second_mask_says_so()
    {
        using var engine = TestEngine.Start();
        var cutter = new SceneObject("Masker") { }.AddComponent<UIWidgetContainer>().sceneObject;
        // Inactive before the component is added, so start-up does not run on unset fields and the
        // log entry comes from reading SprMask.
        cutter.SetActive(false);
        var mask = cutter.AddComponent<SpritMask>();
        Assert.Null(mask.SprMask);
        Assert.Single(engine.LogSink.Entries, e => e.Message == "未设置Mask遮罩");
    }
}
