/*
 * Drives simulated mouse frames through the engine and checks which UI object reacts and how.
 * UiFixture builds graphics around the canvas centre, which lies at screen point (640, 360), and
 * each Mouse call steps one frame with the button held or not. Presses, drags and clicks therefore
 * arise from the sequence of frames, so the order of the Mouse calls matters in each test.
 * Listeners collect what happened in local lists or counters, which are compared at the end.
 */
namespace Tovra.Engine.Tests.UI;

[Collection("Engine")]
public sealed class PointerEventTests
{
    [Fact]
    public void The_topmost_hit_target_takes_the_click()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var back = UiFixture.Add<Image>(canvas, "back", Vector2.zero, new Vector2(300f, 300f));
        var front = UiFixture.Add<Image>(canvas, "front", Vector2.zero, new Vector2(100f, 100f));
        var overlay = UiFixture.Add<Image>(canvas, "overlay", Vector2.zero, new Vector2(400f, 400f));
        // The overlay is added last and covers both buttons, so without this it would be hit in
        // their place.
        overlay.raycastTarget = false;
        var clicks = new List<string>();
        foreach (var image in new[] { back, front })
        {
            image.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add(image.name));
        }

        // The offsets pick the target: 0 is over both images, 120 is outside front (half width 50)
        // but inside back (150), and 180 is inside the overlay alone, so the third click must add
        // nothing.
        UiFixture.Click(engine, 640f, 360f);
        UiFixture.Click(engine, 640f + 120f, 360f);
        UiFixture.Click(engine, 640f + 180f, 360f);

        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top_whatever_its_creation_order()
    {
        using var engine = TestEngine.Start();
        // The canvas that must end on top is created first, so creation order alone would give the
        // opposite result.
        var high = UiFixture.Canvas(sortingOrder: 5);
        var low = UiFixture.Canvas(sortingOrder: 0);
        var top = UiFixture.Add<Image>(high, "top", Vector2.zero, new Vector2(100f, 100f));
        UiFixture.Add<Image>(low, "bottom", Vector2.zero, new Vector2(100f, 100f));

        Assert.Same(top, UiSystem.Raycast(new Vector2(640f, 360f)));
        var order = new List<Graphic>();
        UiSystem.CollectGraphics(order);
        // Graphics are collected from back to front, so the one that Raycast returns comes last.
        Assert.Equal(["bottom", "top"], order.Select(g => g.name));
    }

    [Fact]
    public void Click_needs_the_release_over_the_pressed_object_and_a_hidden_or_disabled_button_gets_nothing()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "button", Vector2.zero, new Vector2(100f, 100f));
        var button = image.sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        UiFixture.Mouse(engine, 640f, 360f, down: true);
        // The release is 260 to the right of the centre, well outside the button's half width of
        // 50.
        UiFixture.Mouse(engine, 900f, 360f, down: false);
        Assert.Equal(0, clicks);

        button.interactable = false;
        UiFixture.Click(engine, 640f, 360f);
        Assert.Equal(0, clicks);

        button.interactable = true;
        image.sceneObject.SetActive(false);
        UiFixture.Click(engine, 640f, 360f);
        Assert.Equal(0, clicks);

        // The same button must work again here, which shows that the earlier zeros came from its
        // state and not from a misplaced click.
        image.sceneObject.SetActive(true);
        UiFixture.Click(engine, 640f, 360f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "button", Vector2.zero, new Vector2(100f, 100f));
        image.color = new Color(1f, 0f, 0f, 1f);
        var button = image.sceneObject.AddComponent<Button>();

        // A frame with the pointer over the button and nothing held gives the hover state.
        UiFixture.Mouse(engine, 640f, 360f, down: false);
        Assert.Equal(button.colors.highlightedColor * image.color, image.drawColor);
        UiFixture.Mouse(engine, 640f, 360f, down: true);
        Assert.Equal(button.colors.pressedColor * image.color, image.drawColor);
        UiFixture.Mouse(engine, 900f, 360f, down: false);
        // With the pointer away and the button released, the normal tint leaves the colour as it
        // was.
        Assert.Equal(image.color, image.drawColor);
        button.interactable = false;
        // No frame is stepped after interactable changes, so drawColor must reflect the new state
        // at once.
        Assert.Equal(button.colors.disabledColor * image.color, image.drawColor);
        // The tint goes into drawColor only; if it were written to color, tints would multiply up
        // from one state to the next.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.color);
    }

    [Fact]
    public void Event_trigger_calls_its_entries_in_order_down_drag_up()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Add<Image>(canvas, "pad", Vector2.zero, new Vector2(200f, 200f));
        var child = UiFixture.Add<Image>(image, "icon", Vector2.zero, new Vector2(50f, 50f));
        var trigger = image.sceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag })
        {
            var entry = new EventTrigger.Entry { eventID = type };
            // Drag entries also record the horizontal delta, which shows that it is measured from
            // the previous frame and not from the press.
            entry.callback.AddListener(data => seen.Add(type + (type == EventTriggerType.Drag ? " " + data.delta.x : "")));
            trigger.triggers.Add(entry);
        }

        // Pressed on the child icon: the events bubble to the pad that handles them.
        UiFixture.Mouse(engine, 640f, 360f, down: true);
        // A move of 5 is too small to start a drag, so this frame adds no event.
        UiFixture.Mouse(engine, 645f, 360f, down: true);
        // Now 20 from the press, the pointer starts the drag: BeginDrag and the first Drag come in
        // the same frame, with delta 660 - 645 = 15.
        UiFixture.Mouse(engine, 660f, 360f, down: true);
        UiFixture.Mouse(engine, 680f, 360f, down: true);
        // The release is still over the pad, 40 from its centre, yet no PointerClick follows
        // because the press became a drag.
        UiFixture.Mouse(engine, 680f, 360f, down: false);
        // A press and release without movement gives the click that the drag did not.
        UiFixture.Click(engine, 640f, 360f);

        Assert.Equal(
            ["PointerDown", "BeginDrag", "Drag 15", "Drag 20", "PointerUp", "EndDrag", "PointerDown", "PointerUp", "PointerClick"],
            seen);
        Assert.NotNull(child);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Add<Image>(canvas, "button", Vector2.zero, new Vector2(100f, 100f)).sceneObject.AddComponent<Button>();
        var ran = false;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught for each listener separately.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken"));
        button.onClick.AddListener(() => ran = true);

        UiFixture.Click(engine, 640f, 360f);

        Assert.True(ran);
        Assert.Contains(engine.LogSink.Entries, e => e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Slider_follows_press_and_drag_along_its_track_and_clamps()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var track = UiFixture.Add<Image>(canvas, "track", Vector2.zero, new Vector2(400f, 20f));
        var slider = track.sceneObject.AddComponent<Slider>();
        // Zero size and anchors on the left edge give the fill no width of its own, so the widths
        // checked below come from the slider.
        var fill = UiFixture.Add<Image>(track, "fill", Vector2.zero, Vector2.zero).rectTransform;
        fill.anchorMin = new Vector2(0f, 0f);
        fill.anchorMax = new Vector2(0f, 1f);
        fill.pivot = new Vector2(0f, 0.5f);
        slider.fillRect = fill;
        var reported = new List<float>();
        slider.onValueChanged.AddListener(reported.Add);

        // The track is 400 wide and runs from 440 to 840 on screen, so 540 gives (540 - 440) / 400
        // = 0.25 and a fill of 100.
        UiFixture.Mouse(engine, 540f, 360f, down: true);
        Assert.Equal(0.25f, slider.value, 4);
        Assert.Equal(100f, fill.rect.width, 3);
        UiFixture.Mouse(engine, 700f, 360f, down: true);
        // 1000 lies beyond the track's end at 840, so the value stops at 1; the drag goes on
        // although the pointer has left the track.
        UiFixture.Mouse(engine, 1000f, 360f, down: true);
        UiFixture.Mouse(engine, 1000f, 360f, down: false);

        Assert.Equal(1f, slider.value);
        Assert.Equal(400f, fill.rect.width, 3);
        // One report each for 0.25, 0.65 and 1; the release leaves the value at 1 and reports
        // nothing.
        Assert.Equal(3, reported.Count);
        Assert.Equal(0.65f, reported[1], 4);

        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
        slider.SetValueWithoutNotify(0.5f);
        // The fourth report is the change from 1 to 0 caused by NaN; SetValueWithoutNotify adds
        // none.
        Assert.Equal(4, reported.Count);
    }
}
