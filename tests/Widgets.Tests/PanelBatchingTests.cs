/*
 * Checks how UIPanel groups widgets into batches and how little it redoes when something changes.
 * Two static counters carry most of the proof: fillCount for rebuilt widget geometry and
 * batchFillCount for rejoined batches. A test steps the engine to settle the scene, notes the
 * counters, changes one thing, steps again and compares the differences. Changes to colour, alpha
 * or position show up only after that second step.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

/// <summary>
/// One shared collection keeps xUnit from running these classes in parallel, which would disturb
/// the static counters.
/// </summary>
[Collection("Engine")]
public sealed class PanelBatchingTests
{
    [Fact]
    public void Widgets_batch_by_material_and_texture_in_depth_order_and_a_steady_frame_fills_nothing()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var a = WidgetFixture.Sprite(panel, atlas, "white", depth: 0);
        WidgetFixture.Sprite(panel, atlas, "frame", depth: 1);
        var texture = WidgetFixture.Add<UITexture>(panel, "Photo", depth: 2);
        texture.texture = WidgetFixture.Solid(4, 4, new Color32(0, 0, 255, 255));
        WidgetFixture.Sprite(panel, atlas, "smile", depth: 3);
        engine.Step();

        // Atlas sprites 0 and 1 share a batch; the texture breaks the run; sprite 3 starts another.
        Assert.Equal(3, panel.batches.Length);
        Assert.Equal(2, panel.batches[0].widgetCount);
        // Two simple sprites of four vertices each.
        Assert.Equal(8, panel.batches[0].vertexCount);
        Assert.Same(texture.texture, panel.batches[1].mainTexture);

        var fills = UIPanel.fillCount;
        var joins = UIPanel.batchFillCount;
        engine.Step(1f / 60f, 3);
        Assert.Equal(fills, UIPanel.fillCount);
        Assert.Equal(joins, UIPanel.batchFillCount);

        // A colour lives in the vertices, so one widget is refilled and its batch joined again;
        // the other two batches are left alone.
        a.color = new Color(1f, 0f, 0f, 1f);
        engine.Step();
        Assert.Equal(fills + 1, UIPanel.fillCount);
        Assert.Equal(joins + 1, UIPanel.batchFillCount);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), panel.batches[0].colors[0]);
    }

    [Fact]
    public void Final_alpha_multiplies_panel_and_parent_widgets_and_need_panel_alpha_off_keeps_the_own_alpha()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        panel.alpha = 0.5f;
        var parent = WidgetFixture.Sprite(panel, atlas, "white");
        parent.alpha = 0.5f;
        var child = WidgetFixture.Sprite(parent, atlas, "white", depth: 1);
        var steady = WidgetFixture.Sprite(parent, atlas, "white", depth: 2);
        steady.isNeedPanelAlpha = false;
        engine.Step();

        // Panel 0.5 × parent 0.5 × own 1 gives 0.25, both in the property and in the vertex
        // colours.
        Assert.Equal(0.25f, child.finalAlpha, 4);
        Assert.Equal(0.25f, child.geometry.cols[0].a, 4);
        // This sibling has the same faded parent and panel but takes neither factor, so it stays
        // at 1.
        Assert.Equal(1f, steady.geometry.cols[0].a, 4);

        // A fading panel refills its widgets with the new alpha.
        panel.alpha = 1f;
        engine.Step();
        // Only the parent's 0.5 is left: 1 × 0.5 × 1.
        Assert.Equal(0.5f, child.geometry.cols[0].a, 4);
    }

    [Fact]
    public void Moving_a_panel_or_scrolling_refills_nothing_and_moving_a_widget_joins_only_its_batch()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var other = WidgetFixture.Panel("Other", depth: 1);
        var moved = WidgetFixture.Sprite(panel, atlas, "white");
        WidgetFixture.Sprite(other, atlas, "white");
        engine.Step();
        var fills = UIPanel.fillCount;
        var joins = UIPanel.batchFillCount;

        // Neither counter may move, so batch vertices must not depend on where the panel itself
        // stands.
        panel.transform.localPosition = new Vector3(30f, 0f, 0f);
        engine.Step();
        Assert.Equal(fills, UIPanel.fillCount);
        Assert.Equal(joins, UIPanel.batchFillCount);

        moved.transform.localPosition = new Vector3(0f, 10f, 0f);
        engine.Step();
        // The widget's geometry is in its own space and survives the move; only the batch, which
        // holds positions relative to the panel, is rebuilt.
        Assert.Equal(fills, UIPanel.fillCount);
        Assert.Equal(joins + 1, UIPanel.batchFillCount);
        // The sprite is 100 high, so its bottom edge goes from -50 to -50 + 10 = -40.
        Assert.Equal(-40f, panel.batches[0].vertices[0].y, 3);
    }

    [Fact]
    public void A_widget_made_before_it_is_put_under_a_panel_joins_that_panel_and_writes_its_shading_at_the_first_fill()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        // The widget starts with no panel above it, and its colour is set in that state, before
        // any fill can write it to a material.
        var t = new SceneObject("Loose").AddComponent<UITexture>();
        t.isContralColor = true;
        t.ContralColor = new Color(0f, 1f, 0f, 1f);
        t.transform.SetParent(panel.transform, worldPositionStays: false);
        engine.Step();
        Assert.Same(panel, t.panel);
        Assert.Same(t, Assert.Single(panel.batches.ToArray()).widgets.Single());
        Assert.Equal(new Color(0f, 1f, 0f, 1f), t.material!.GetColor("_TintColor"));
    }
}
