/*
 * Drives the widget toolkit with simulated mouse input and checks the messages, sizes, positions
 * and colours that result. Tests set the pointer and button on the static InputHost and then step
 * the engine, which is when widgets react; a few call handlers directly instead. Recorder scripts
 * list the messages an object receives so that their order can be compared. Pointer positions are
 * given in UI units around the screen centre. InputHost, UICamera and some widget flags are
 * static, so the tests share state and belong to the Engine collection.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class InputTests
{
    /// <summary>Records the messages the toolkit's input sends to its object.</summary>
    private sealed class Recorder : Script
    {
        /// <summary>
        /// The handlers below are private and nothing here calls them: they are reached by name as
        /// messages, so a renamed handler would just stop adding to this list.
        /// </summary>
        public readonly List<string> Events = [];

        private void OnHover(bool over) => Events.Add("hover " + over);

        private void OnPress(bool down) => Events.Add("press " + down);

        private void OnClick() => Events.Add("click");

        private void OnDragStart() => Events.Add("dragstart");

        /// <summary>
        /// The delta is not recorded, so the list shows that a drag arrived but not how far it
        /// went.
        /// </summary>
        private void OnDrag(Vector2 delta) => Events.Add("drag");

        private void OnDragEnd() => Events.Add("dragend");
    }

    /// <summary>The pointer at a world point (the screen is 1280 × 720 with the UI origin at its centre).</summary>
    private static void Pointer(float x, float y) => InputHost.SetMousePosition(640f + x, 360f + y);

    /// <summary>One frame with the button held or not, as the host feeds input: the edges of the last frame cleared first.</summary>
    private static void Frame(TestEngine engine, bool? button = null, float seconds = 1f / 60f)
    {
        InputHost.BeginFrame();
        // Null feeds no change, so a button pressed in an earlier frame stays held through this
        // one.
        if (button is { } down)
        {
            InputHost.SetMouseButton(0, down);
        }
        engine.Step(seconds);
    }

    /// <summary>
    /// Panel depth is compared before widget depth: otherPanel has the highest widget depth, 9, but
    /// sits in the panel of depth 0 and loses to the panel of depth 1. Within that panel, depth 5
    /// beats depth 1.
    /// </summary>
    [Fact]
    public void Clicks_go_to_the_top_most_widget_by_panel_then_widget_depth()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var low = WidgetFixture.Panel("Low", 0);
        var high = WidgetFixture.Panel("High", 1);
        var under = WidgetFixture.Sprite(high, atlas, "white", depth: 1);
        var over = WidgetFixture.Sprite(high, atlas, "white", depth: 5);
        var otherPanel = WidgetFixture.Sprite(low, atlas, "white", depth: 9);
        foreach (var w in new UIWidget[] { under, over, otherPanel })
        {
            w.raycastTarget = true;
        }
        var hit = over.sceneObject.AddComponent<Recorder>();
        var missed = under.sceneObject.AddComponent<Recorder>();
        Pointer(10f, 10f);
        // A frame without a button change lets the hover message arrive before the press.
        Frame(engine);
        Frame(engine, true);
        Frame(engine, false);
        Assert.Equal(["hover True", "press True", "press False", "click"], hit.Events);
        Assert.Empty(missed.Events);
    }

    /// <summary>
    /// Button changes the host feeds within single frames (a tap shorter than a frame, a release and a new press
    /// between two frames): each press and release is seen, in order, and a press released over its widget clicks.
    /// "d" feeds the button down, "u" up; frames are separated by spaces.
    /// </summary>
    [Theory]
    [InlineData("du", "press True, press False, click")]
    [InlineData("du du", "press True, press False, click, press True, press False, click")]
    [InlineData("d ud", "press True, press False, click, press True")]
    [InlineData("d udu", "press True, press False, click, press True, press False, click")]
    [InlineData("d ud u", "press True, press False, click, press True, press False, click")]
    public void Presses_and_releases_within_one_frame_are_each_seen(string frames, string expected)
    {
        using var engine = TestEngine.Start();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white");
        s.raycastTarget = true;
        var r = s.sceneObject.AddComponent<Recorder>();
        Pointer(0f, 0f);
        Frame(engine);

        // BeginFrame runs once per group, not once per change, so all changes of a group fall into
        // the same engine step. With "d ud" the first step sees a press, and the second sees a
        // release and a new press, which gives press False, click, press True.
        foreach (var frame in frames.Split(' '))
        {
            InputHost.BeginFrame();
            foreach (var change in frame)
            {
                InputHost.SetMouseButton(0, change == 'd');
            }
            engine.Step(1f / 60f);
        }

        // The leading hover comes from the frame run before the groups.
        Assert.Equal(["hover True", .. expected.Split(", ")], r.Events);
        // A sequence that ends in "d" leaves the button held, so the sprite must still be the
        // pressed object; after a final "u" there is none.
        Assert.Equal(frames.EndsWith('d') ? s.sceneObject : null, UICamera.pressedObject);
    }

    /// <summary>
    /// The pointer moves 20 units while the button is held, which is enough to start a drag. The
    /// release is then reported before the end of the drag, and the click is left out although the
    /// button went down and up on the same sprite.
    /// </summary>
    [Fact]
    public void A_drag_past_the_threshold_sends_drag_messages_and_no_click()
    {
        using var engine = TestEngine.Start();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white");
        s.raycastTarget = true;
        var r = s.sceneObject.AddComponent<Recorder>();
        Pointer(0f, 0f);
        Frame(engine, true);
        Pointer(20f, 0f);
        Frame(engine);
        Frame(engine, false);
        Assert.Equal(["hover True", "press True", "dragstart", "drag", "press False", "dragend"], r.Events);
    }

    [Fact]
    public void A_clipped_panel_takes_no_input_outside_its_window()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        panel.clipping = UIClipping.SoftClip;
        // The region is centred on the panel and 40 wide and high, so it reaches from -20 to 20:
        // the point (10, 10) lies inside and (30, 30) outside.
        panel.baseClipRegion = new Vector4(0f, 0f, 40f, 40f);
        var s = WidgetFixture.Sprite(panel, WidgetFixture.Atlas(), "white");
        s.raycastTarget = true;
        Assert.Same(s, UICamera.Raycast(new Vector2(10f, 10f)));
        Assert.Null(UICamera.Raycast(new Vector2(30f, 30f)));
    }

    /// <summary>
    /// The target hangs from its top-left corner at the origin, so its 200 × 200 area ends at (200,
    /// -200), where the drag starts. Moving the pointer to the origin asks for no size at all, and
    /// the reference sprite's 64 × 32 stops the shrinking.
    /// </summary>
    [Fact]
    public void Drag_resize_takes_its_minimum_from_the_reference_sprite_and_a_missed_ray_changes_nothing()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var target = WidgetFixture.Sprite(panel, atlas, "white", width: 200, height: 200);
        target.pivot = UIWidgetPivot.TopLeft;
        var min = WidgetFixture.Sprite(panel, atlas, "white", width: 64, height: 32);
        var handle = WidgetFixture.Sprite(panel, atlas, "white", depth: 3, width: 20, height: 20).sceneObject.AddComponent<UIDragResize>();
        handle.target = target;
        handle.Mintraget = min;
        var steps = 0;
        handle.onDragCallback = () => steps++;
        engine.Step();

        Pointer(200f, -200f);
        engine.Step();
        // The minimum is read from the reference sprite when the drag starts, so it is checked
        // before any movement.
        handle.OnDragStart();
        Assert.Equal(64, handle.minWidth);
        Pointer(0f, 0f);
        engine.Step();
        // The delta is zero, yet the target shrinks: the new size follows from the pointer's
        // position, not from this argument.
        handle.OnDrag(Vector2.zero);
        Assert.Equal(64, target.width);
        Assert.Equal(32, target.height);
        Assert.Equal(1, steps);

        // A ray along the plane never meets it.
        handle.mPlane = new Plane(Vector3.right, Vector3.zero);
        // The step count stays at 1, so a missed ray skips the callback as well as the resize.
        handle.OnDrag(Vector2.zero);
        Assert.Equal(1, steps);
        handle.OnDragEnd();
        Assert.False(handle.mDragging);
    }

    [Fact]
    public void Press_effects_freeze_unless_released_from_it_and_start_tween_scale_ignores_the_freeze()
    {
        using var engine = TestEngine.Start();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white");
        var scale = s.sceneObject.AddComponent<UIButtonScale>();
        scale.pressed = new Vector3(2f, 2f, 2f);
        // With no duration the scale is applied at once, so it can be checked without stepping the
        // engine.
        scale.duration = 0f;
        var offset = s.sceneObject.AddComponent<UIButtonOffset>();
        engine.Step();
        // The freeze flag is static and holds for the class, while SetOutisFreeze below exempts
        // this one component. The first press therefore leaves the scale at one, and the second
        // takes it to two.
        UIButtonScale.isFreeze = true;
        s.sceneObject.SendMessage("OnPress", true);
        Assert.Equal(Vector3.one, s.transform.localScale);
        scale.SetOutisFreeze(true);
        s.sceneObject.SendMessage("OnPress", true);
        Assert.Equal(new Vector3(2f, 2f, 2f), s.transform.localScale);
        scale.SetOutisFreeze(false);
        // The exemption is off again and the freeze still on, yet the direct call brings the scale
        // back to one.
        var tween = scale.StartTweenScale(false);
        Assert.NotNull(tween);
        Assert.Equal(UITweener.Method.EaseInOut, tween!.method);
        Assert.Equal(Vector3.one, s.transform.localScale);
        // For the offset effect the same call gives no tween.
        Assert.Null(offset.StartTweenScale(true));
        Assert.Equal(new Vector3(0f, -5f, 0f), offset.pressed);
    }

    [Fact]
    public void Scroll_view_moves_its_panel_without_refilling_and_springs_back_inside()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 200f);
        var view = panel.sceneObject.AddComponent<UIScrollView>();
        for (var i = 0; i < 5; i++)
        {
            var item = WidgetFixture.Sprite(panel, atlas, "white", i, 180, 90);
            // The items are 90 high and 100 apart. The first is centred at 55, so its top edge is
            // at 100, level with the top of the 200 high window: the view starts at its resting
            // position.
            item.transform.localPosition = new Vector3(0f, 55f - (i * 100f), 0f);
            item.sceneObject.AddComponent<UIDragScrollView>();
        }
        engine.Step();
        var fills = UIPanel.fillCount;
        // The sideways 5 is dropped and only the -50 moves the panel. The clip offset changes by
        // the opposite amount, which keeps the window still on screen while the content slides. An
        // equal fill count shows that the geometry was not built again.
        view.MoveRelative(new Vector2(5f, -50f));
        engine.Step();
        Assert.Equal(new Vector3(0f, -50f, 0f), panel.transform.localPosition);
        Assert.Equal(new Vector2(0f, 50f), panel.clipOffset);
        Assert.Equal(fills, UIPanel.fillCount);

        // The move left a gap of 50 above the first item, so the view has to return to 0. The
        // spring runs over the following steps and is compared to two decimals only.
        view.RestrictWithinBounds();
        engine.Step(0.1f, 30);
        Assert.Equal(0f, panel.transform.localPosition.y, 2);
        Assert.Equal(fills, UIPanel.fillCount);
    }

    [Fact]
    public void A_press_scales_the_button_over_the_tween_duration_on_the_manual_clock()
    {
        using var engine = TestEngine.Start();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white");
        s.raycastTarget = true;
        var scale = s.sceneObject.AddComponent<UIButtonScale>();
        scale.pressed = new Vector3(2f, 2f, 2f);
        scale.duration = 0.5f;
        Pointer(0f, 0f);
        Frame(engine);
        Frame(engine, true);
        // Three steps of 0.1 s after the press reach about 0.3 s of the 0.5 s tween, so the scale
        // must lie strictly between 1 and 2. The six steps further down carry it past the end. No
        // button change is fed, so the press is held throughout.
        for (var i = 0; i < 3; i++)
        {
            Frame(engine, seconds: 0.1f);
        }
        var midway = s.transform.localScale.x;
        Assert.InRange(midway, 1.01f, 1.99f);
        for (var i = 0; i < 6; i++)
        {
            Frame(engine, seconds: 0.1f);
        }
        Assert.Equal(new Vector3(2f, 2f, 2f), s.transform.localScale);
    }

    [Fact]
    public void A_button_shows_its_state_colours_and_clicks_only_while_enabled()
    {
        using var engine = TestEngine.Start();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white");
        var button = s.sceneObject.AddComponent<UIButton>();
        var clicks = 0;
        button.onClick += () => clicks++;
        Pointer(0f, 0f);
        Frame(engine);
        Assert.Equal(button.hover, s.color);
        Frame(engine, true);
        Assert.Equal(button.pressed, s.color);
        Frame(engine, false);
        // The pointer has not moved, so the release returns to the hover colour and not to the
        // normal one.
        Assert.Equal(button.hover, s.color);
        Assert.Equal(1, clicks);
        button.isEnabled = false;
        // Disabling recolours the sprite at once, without a step.
        Assert.Equal(button.disabledColor, s.color);
        Frame(engine, true);
        Frame(engine, false);
        Assert.Equal(1, clicks);
        // The pointer leaves before the button is enabled again; otherwise the hover colour would
        // be expected in place of white.
        Pointer(300f, 300f);
        button.isEnabled = true;
        Frame(engine);
        Assert.Equal(Color.white, s.color);
    }

    [Fact]
    public void Dragging_an_item_scrolls_its_view_and_the_wheel_scrolls_the_hovered_one()
    {
        using var engine = TestEngine.Start();
        var panel = WidgetFixture.Panel();
        panel.clipping = UIClipping.SoftClip;
        // The item is 400 high in a window of 100, which leaves room to scroll by the 30 units of
        // the drag and further with the wheel.
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        var view = panel.sceneObject.AddComponent<UIScrollView>();
        var item = WidgetFixture.Sprite(panel, WidgetFixture.Atlas(), "white", 0, 180, 400);
        item.sceneObject.AddComponent<UIDragScrollView>();
        Pointer(0f, 0f);
        Frame(engine, true);
        Pointer(0f, 30f);
        Frame(engine);
        Assert.Equal(30f, panel.transform.localPosition.y, 3);
        Frame(engine, false);
        // The wheel delta is fed between BeginFrame and the step, where Frame feeds the button.
        // The pointer still rests over the item, and a negative delta moves the content on in the
        // direction of the drag.
        InputHost.BeginFrame();
        InputHost.SetMouseScrollDelta(-1f);
        engine.Step();
        Assert.True(panel.transform.localPosition.y > 30f);
    }
}
