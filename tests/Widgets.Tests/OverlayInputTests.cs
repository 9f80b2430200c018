using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets.Tests;

/// <summary>
/// An engine-UI overlay drawn over the widgets takes the pointer first, as the host wires it: what lands on one of
/// its raycast targets does not reach a widget under it; elsewhere the widgets get the pointer as before.
/// </summary>
[Collection("Engine")]
public sealed class OverlayInputTests
{
    private sealed class Recorder : Script
    {
        public readonly List<string> Events = [];

        private void OnHover(bool over) => Events.Add("hover " + over);

        private void OnPress(bool down) => Events.Add("press " + down);

        private void OnClick() => Events.Add("click");

        private void OnDragStart() => Events.Add("dragstart");

        private void OnScroll(float delta) => Events.Add("scroll");
    }

    /// <summary>
    /// A widget 300 × 300 at the centre and, over its right half, an engine-UI button 100 × 100 at (+100, 0). The
    /// order in which the two input layers start varies, so the rule must not hang on which of them runs first.
    /// </summary>
    private sealed class Scene
    {
        public Scene(bool overlayFirst)
        {
            if (overlayFirst)
            {
                Button = Overlay();
            }
            var widget = WidgetFixture.Sprite(WidgetFixture.Panel(), WidgetFixture.Atlas(), "white", width: 300, height: 300);
            widget.raycastTarget = true;
            Widget = widget.sceneObject.AddComponent<Recorder>();
            Button ??= Overlay();
            Button.onClick.AddListener(() => OverlayClicks++);
            UICamera.pointerTakenAbove = static () => UiInput.hasPointer;
        }

        public Recorder Widget { get; }

        public Button Button { get; }

        public int OverlayClicks { get; private set; }

        private static Button Overlay()
        {
            var canvas = new SceneObject("Overlay").AddComponent<Canvas>();
            var buttonObject = new SceneObject("OverlayButton");
            buttonObject.transform.SetParent(canvas.transform, worldPositionStays: false);
            var image = buttonObject.AddComponent<Image>();
            image.rectTransform.sizeDelta = new Vector2(100f, 100f);
            image.rectTransform.anchoredPosition = new Vector2(100f, 0f);
            var button = buttonObject.AddComponent<Button>();
            button.targetGraphic = image;
            return button;
        }
    }

    /// <summary>The pointer relative to the screen's centre (1280 × 720; widget world units are pixels here).</summary>
    private static void Pointer(float x, float y) => InputHost.SetMousePosition(640f + x, 360f + y);

    private static void Frame(TestEngine engine, bool? button = null, float scroll = 0f)
    {
        InputHost.BeginFrame();
        if (button is { } down)
        {
            InputHost.SetMouseButton(0, down);
        }
        if (scroll != 0f)
        {
            InputHost.SetMouseScrollDelta(scroll);
        }
        engine.Step();
    }

    private static void Click(TestEngine engine, float x, float y)
    {
        Pointer(x, y);
        Frame(engine);
        Frame(engine, true);
        Frame(engine, false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_the_overlay_stays_there_and_a_click_beside_it_reaches_the_widget(bool overlayFirst)
    {
        using var engine = TestEngine.Start();
        var scene = new Scene(overlayFirst);
        engine.Step();

        Click(engine, 100f, 0f);
        Assert.Equal(1, scene.OverlayClicks);
        Assert.Empty(scene.Widget.Events);

        Click(engine, -100f, 0f);
        Assert.Equal(["hover True", "press True", "press False", "click"], scene.Widget.Events);
        Assert.Equal(1, scene.OverlayClicks);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("no raycast target")]
    public void Without_the_overlay_over_it_the_widget_gets_the_click_again(string how)
    {
        using var engine = TestEngine.Start();
        var scene = new Scene(overlayFirst: true);
        engine.Step();
        switch (how)
        {
            case "destroyed":
                EngineObject.Destroy(scene.Button.transform.parent!.sceneObject);
                break;
            case "hidden":
                scene.Button.sceneObject.SetActive(false);
                break;
            default:
                scene.Button.GetComponent<Image>()!.raycastTarget = false;
                break;
        }
        engine.Step();

        Click(engine, 100f, 0f);
        Assert.Equal(["hover True", "press True", "press False", "click"], scene.Widget.Events);
        Assert.Equal(0, scene.OverlayClicks);
    }

    [Fact]
    public void Hover_leaves_the_widget_under_the_overlay_and_the_wheel_there_does_not_scroll_it()
    {
        using var engine = TestEngine.Start();
        var scene = new Scene(overlayFirst: false);
        Pointer(-100f, 0f);
        Frame(engine);
        Pointer(100f, 0f);
        Frame(engine, scroll: 1f);
        Assert.Equal(["hover True", "hover False"], scene.Widget.Events);
        Pointer(-100f, 0f);
        Frame(engine, scroll: 1f);
        Assert.Equal(["hover True", "hover False", "hover True", "scroll"], scene.Widget.Events);
    }

    [Fact]
    public void A_press_keeps_to_the_layer_it_began_on_while_it_is_dragged_across()
    {
        using var engine = TestEngine.Start();
        var scene = new Scene(overlayFirst: true);
        engine.Step();

        // Begun on the overlay and dragged onto the widget: the widget sees neither hover, press nor drag.
        Pointer(100f, 0f);
        Frame(engine, true);
        Pointer(-100f, 0f);
        Frame(engine);
        Frame(engine, false);
        Assert.Empty(scene.Widget.Events);
        Assert.Equal(0, scene.OverlayClicks);

        // Begun on the widget and released over the overlay: the widget's press ends, with no click.
        Frame(engine);
        scene.Widget.Events.Clear();
        Frame(engine, true);
        Pointer(100f, 0f);
        Frame(engine);
        Frame(engine, false);
        Assert.Equal(["press True", "hover False", "dragstart", "press False"], scene.Widget.Events);
        Assert.Equal(0, scene.OverlayClicks);
    }
}
