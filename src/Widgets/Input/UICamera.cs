using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>
/// Pointer input of the toolkit. Once per frame (after the scripts' update) it finds the top-most widget under
/// the pointer that takes input (highest panel depth, then widget depth, inside its panel's clip) and sends its
/// object the messages "OnHover" (bool), "OnPress" (bool), "OnClick", "OnDragStart", "OnDrag" (Vector2 world
/// delta), "OnDragEnd" and "OnScroll" (float).
/// </summary>
public sealed class UICamera : IFrameUpdater
{
    /// <summary>World units the held pointer must move before a drag starts.</summary>
    public static float dragThreshold = 6f;

    private static readonly UICamera Service = new();
    private static EngineLoop? attachedLoop;
    private SceneObject? hovered;
    private SceneObject? pressed;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;

    static UICamera() => EngineState.OnReset(static () =>
    {
        attachedLoop = null;
        pointerTakenAbove = null;
        Service.hovered = null;
        Service.pressed = null;
        Service.dragging = false;
    });

    /// <summary>
    /// Asked once a frame: true while a layer drawn over the widgets has the pointer (the host sets it to match its
    /// drawing order). The widgets then get no hover, press, click or scroll from it; a press they already hold
    /// still ends with its release.
    /// </summary>
    public static Func<bool>? pointerTakenAbove { get; set; }

    /// <summary>The pointer as a ray into the UI (from in front of it, looking along +z).</summary>
    public static Ray currentRay => new(new Vector3(lastEventPosition.x, lastEventPosition.y, -1000f), Vector3.forward);

    /// <summary>The pointer in world units.</summary>
    public static Vector2 lastEventPosition { get; private set; }

    public static SceneObject? hoveredObject => Service.hovered;

    public static SceneObject? pressedObject => Service.pressed;

    public static bool isDragging => Service.dragging;

    /// <summary>Starts routing input in the current loop (the panels do it when they appear).</summary>
    public static void Attach()
    {
        var loop = EngineLoop.Current;
        if (!ReferenceEquals(loop, attachedLoop))
        {
            attachedLoop = loop;
            loop.AddUpdater(Service);
        }
    }

    /// <summary>The top-most input widget at a world point, or none.</summary>
    public static UIWidget? Raycast(Vector2 world)
    {
        var panels = UIPanel.list;
        for (var p = panels.Count - 1; p >= 0; p--)
        {
            var panel = panels[p];
            if (!panel.IsVisible(new Vector3(world.x, world.y, 0f)))
            {
                continue;
            }
            var widgets = panel.widgetsInDepthOrder;
            for (var i = widgets.Count - 1; i >= 0; i--)
            {
                var w = widgets[i];
                if (w.raycastTarget && w.isActiveAndEnabled && Contains(w, world))
                {
                    return w;
                }
            }
        }
        return null;
    }

    public void FrameUpdate()
    {
        var world = UIRoot.ScreenToWorld(new Vector2(Input.mouseX, Input.mouseY));
        lastEventPosition = world;
        var taken = pointerTakenAbove?.Invoke() == true;
        var hit = taken ? null : Raycast(world)?.sceneObject;
        if (!ReferenceEquals(hit, hovered) && !dragging)
        {
            Send(hovered, "OnHover", false);
            hovered = hit;
            Send(hovered, "OnHover", true);
        }
        // Several changes of the button can fall within one frame (a tap shorter than a frame, or a release and a
        // new press between two frames): a new press ends the press before it, and a release this frame with the
        // button up at its end ends the press (of this frame or an earlier one).
        var held = Input.GetMouseButton(0);
        if (Input.GetMouseButtonDown(0))
        {
            if (pressed is not null)
            {
                Release(hit);
            }
            pressed = hit;
            pressPosition = world;
            lastPosition = world;
            dragging = false;
            Send(pressed, "OnPress", true);
        }
        else if (held && pressed is not null)
        {
            if (!dragging && (world - pressPosition).magnitude >= dragThreshold)
            {
                dragging = true;
                Send(pressed, "OnDragStart", null);
            }
            if (dragging && world != lastPosition)
            {
                Send(pressed, "OnDrag", world - lastPosition);
            }
            lastPosition = world;
        }
        if (Input.GetMouseButtonUp(0) && !held && pressed is not null)
        {
            Release(hit);
        }
        if (Input.mouseScrollDelta != 0f && hovered is not null && !taken)
        {
            Send(hovered, "OnScroll", Input.mouseScrollDelta);
        }
    }

    /// <summary>Ends the press: "OnPress" false, then the end of its drag or, released over its object, a click.</summary>
    private void Release(SceneObject? hit)
    {
        var target = pressed;
        pressed = null;
        Send(target, "OnPress", false);
        if (dragging)
        {
            dragging = false;
            Send(target, "OnDragEnd", null);
        }
        else if (ReferenceEquals(target, hit))
        {
            Send(target, "OnClick", null);
        }
    }

    private static bool Contains(UIWidget w, Vector2 world)
    {
        var local = w.transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        var d = w.drawingDimensions;
        return local.x >= d.x && local.x <= d.z && local.y >= d.y && local.y <= d.w;
    }

    private static void Send(SceneObject? target, string message, object? value)
    {
        if (target is not null && target && target.activeInHierarchy)
        {
            target.SendMessage(message, value);
        }
    }
}
