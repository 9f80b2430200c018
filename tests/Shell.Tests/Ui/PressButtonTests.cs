/*
 * Checks the button effects that scale or shift a target while a button is held. MakeButton builds
 * a canvas with one centred button, and Pointer feeds one frame of mouse input over it and steps
 * the engine, so a press passes through input handling to the effect and on to its tweener. Extra
 * engine.Step calls let a tween run out while the mouse state stays as it was. The last test calls
 * OnPress directly and needs no input.
 */
using Main;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Ui;

[Collection("Engine")]
public sealed class PressButtonTests
{
    /// <summary>
    /// The centre of the 1280 × 720 canvas; it must stay on the button for Pointer to hit it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640f, 360f);

    /// <summary>A 100 × 100 button in the middle of a 1280 × 720 canvas.</summary>
    private static Button MakeButton()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var go = new SceneObject("button");
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        // No size is set here, so the button's 100 × 100 area comes from the defaults.
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static void Pointer(TestEngine engine, bool down, float seconds = 0.02f)
    {
        // The order matters: BeginFrame opens the input frame, the position and button state are
        // written into it, and the step then reads them.
        InputHost.BeginFrame();
        InputHost.SetMousePosition(OnButton.x, OnButton.y);
        InputHost.SetMouseButton(0, down);
        engine.Step(seconds);
    }

    [Fact]
    public void Scale_uses_the_button_on_its_own_object_and_returns_exactly_to_rest_when_not_interactable()
    {
        using var engine = TestEngine.Start();
        var button = MakeButton();
        button.transform.localScale = new Vector3(2f, 2f, 1f);
        var effect = button.sceneObject.AddComponent<MyButtonScale>();
        effect.duration = 0.1f;
        // Lets the effect set itself up, which fills in the button and target that were left
        // unset.
        engine.Step(0f);
        Assert.Same(button, effect.monitoringButton);
        Assert.Same(button.transform, effect.tweenTarget);

        Pointer(engine, down: true);
        engine.Step(0.05f, 4);
        // The press scale multiplies the rest scale: (2, 2, 1) × 1.1. Four steps of 0.05 outlast
        // the duration of 0.1.
        Assert.True(button.transform.localScale == new Vector3(2.2f, 2.2f, 1.1f));
        Assert.Equal(UITweener.Method.EaseInOut, button.GetComponent<TweenScale>()!.method);

        // A release over an interactable button would go to the hover scale; with this off it must
        // go back to rest. That comparison is exact, so rounding errors from the tween may not
        // remain.
        button.interactable = false;
        Pointer(engine, down: false);
        engine.Step(0.05f, 4);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.transform.localScale);
    }

    [Fact]
    public void Scale_release_over_an_interactable_button_goes_to_the_hover_scale()
    {
        using var engine = TestEngine.Start();
        var button = MakeButton();
        var effect = button.sceneObject.AddComponent<MyButtonScale>();
        effect.hover = new Vector3(1.05f, 1.05f, 1f);

        Pointer(engine, down: true);
        // No duration is set, and a single frame of 0.02 is enough to show the full scale.
        Assert.True(button.transform.localScale == new Vector3(1.1f, 1.1f, 1.1f));
        Pointer(engine, down: false);
        Assert.True(button.transform.localScale == new Vector3(1.05f, 1.05f, 1f));
    }

    [Fact]
    public void Offset_shifts_the_target_while_held_and_disabling_puts_it_back()
    {
        using var engine = TestEngine.Start();
        var button = MakeButton();
        var label = new SceneObject("label");
        label.transform.SetParent(button.transform, worldPositionStays: false);
        label.transform.localPosition = new Vector3(3f, 4f, 0f);
        // The effect sits on an object of its own, so it can hear the button only through the
        // EventTrigger checked at the end.
        var effect = new SceneObject("effect").AddComponent<MyButtonOffset>();
        effect.monitoringButton = button;
        effect.tweenTarget = label.transform;
        effect.duration = 0.2f;

        Pointer(engine, down: true);
        engine.Step(0.1f, 3);
        // The default offset moves the target down by 5: 4 - 5 = -1.
        Assert.True(label.transform.localPosition == new Vector3(3f, -1f, 0f));

        Pointer(engine, down: false);
        engine.Step(0.05f);
        // Disabled 0.05 into a return of 0.2, the label must jump to its rest position and its
        // tween must stop, or it would be left part way.
        effect.enabled = false;

        Assert.Equal(new Vector3(3f, 4f, 0f), label.transform.localPosition);
        Assert.False(label.GetComponent<TweenPosition>()!.enabled);
        Assert.NotNull(button.GetComponent<EventTrigger>());
    }

    [Fact]
    public void Disabled_effect_ignores_presses_and_sets_up_on_the_first_press()
    {
        using var engine = TestEngine.Start();
        var button = MakeButton();
        var effect = button.sceneObject.AddComponent<MyButtonScale>();
        effect.enabled = false;
        effect.OnPress(true);
        Assert.Null(button.GetComponent<TweenScale>());

        effect.enabled = true;
        // No step has run since the effect was added, so this call has to find the button and the
        // target itself before it scales.
        effect.OnPress(true);

        Assert.Same(button, effect.monitoringButton);
        Assert.True(button.transform.localScale == new Vector3(1.1f, 1.1f, 1.1f));
    }
}
