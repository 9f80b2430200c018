/*
 * Compares the mouse with the state left by the previous frame and sends the matching hover,
 * press, drag and click events. Update runs once a frame after layout, so its raycast sees current
 * rectangles, and it handles hover, press, drag and release in that order. One event object
 * carries the press and drag targets from Press through UpdateDrag to Release, which clears them.
 * FindHandler picks a target by climbing the hierarchy, while SendTo calls the handlers of a
 * single object.
 */
namespace Tovra.Engine;

/// <summary>
/// Turns the mouse (button 0) into pointer events. Each event goes to the nearest object, from the hit
/// graphic upwards, that has an enabled handler for it; every such handler on that object is called.
/// </summary>
internal sealed class UiPointer
{
    private readonly PointerEventData data = new();
    /// <summary>
    /// One buffer serves every send, so a send must not start inside another: changing the list
    /// would make the running foreach throw.
    /// </summary>
    private readonly List<Component> handlers = [];
    private SceneObject? hovered;
    private Vector2 lastPosition;
    /// <summary>
    /// Stays true from press to release even when the press hit nothing, so sliding onto a button
    /// and letting go there does not click it.
    /// </summary>
    private bool held;

    public void Update()
    {
        var position = new Vector2(Input.mouseX, Input.mouseY);
        data.delta = position - lastPosition;
        data.position = position;
        lastPosition = position;

        var hit = UiSystem.Raycast(position)?.sceneObject;
        data.pointerEnter = hit;
        UpdateHover(hit);

        if (Input.GetMouseButtonDown(0) && !held)
        {
            held = true;
            Press(hit, position);
        }
        if (held)
        {
            UpdateDrag();
        }
        // A button that is no longer down also ends the press, so a missed release edge cannot
        // leave it held.
        if (held && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
        {
            held = false;
            Release(hit);
        }
    }

    /// <summary>
    /// Forgets hover, press and drag without sending exit, up or end-drag events.
    /// </summary>
    public void Reset()
    {
        hovered = null;
        held = false;
        lastPosition = default;
        data.pointerPress = null;
        data.pointerDrag = null;
        data.pointerEnter = null;
        data.dragging = false;
        handlers.Clear();
    }

    private void Press(SceneObject? hit, Vector2 position)
    {
        data.pressPosition = position;
        data.dragging = false;
        // When no object in the chain handles down, the nearest click handler takes the press, so
        // an object with only a click handler can still be clicked.
        data.pointerPress = Send<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d)) ?? FindHandler<IPointerClickHandler>(hit);
        // With no drag handler in the chain, dragging stays false and pointer movement does not
        // cancel the click.
        data.pointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void UpdateDrag()
    {
        var target = data.pointerDrag;
        if (target is null || !target)
        {
            return;
        }
        if (!data.dragging)
        {
            // Squared lengths are compared: a move of (6, 8) gives 100, which is not below 10 *
            // 10, so the drag begins.
            if ((data.position - data.pressPosition).sqrMagnitude < UiSystem.DragThreshold * UiSystem.DragThreshold)
            {
                return;
            }
            data.dragging = true;
            SendTo<IBeginDragHandler>(target, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.delta.sqrMagnitude > 0f)
        {
            SendTo<IDragHandler>(target, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? hit)
    {
        var pressed = data.pointerPress;
        if (pressed is not null && pressed)
        {
            SendTo<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            // A click needs the release over the object that took the press (or over its children).
            if (ReferenceEquals(FindHandler<IPointerClickHandler>(hit), pressed) && !data.dragging)
            {
                SendTo<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
            }
        }
        var dragged = data.pointerDrag;
        if (data.dragging && dragged is not null && dragged)
        {
            SendTo<IEndDragHandler>(dragged, static (h, d) => h.OnEndDrag(d));
        }
        // Cleared after the sends, because the handlers and the end-drag test above still read
        // these values.
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        if (ReferenceEquals(hit, hovered))
        {
            return;
        }
        // Moving from one button to another on the same panel exits the first and enters the
        // second; the panel, as shared ancestor, gets neither event.
        var common = CommonAncestor(hovered, hit);
        // Leave the old chain up to the shared ancestor, then enter the new one.
        for (var t = hovered is not null && hovered ? hovered.transform : null; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            SendTo<IPointerExitHandler>(t.sceneObject, static (h, d) => h.OnPointerExit(d));
        }
        for (var t = hit?.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            SendTo<IPointerEnterHandler>(t.sceneObject, static (h, d) => h.OnPointerEnter(d));
        }
        hovered = hit;
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || !a || b is null)
        {
            return null;
        }
        for (var x = a.transform; x is not null; x = x.parent)
        {
            for (var y = b.transform; y is not null; y = y.parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    private static SceneObject? FindHandler<THandler>(SceneObject? start)
        where THandler : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            foreach (var component in t.sceneObject.components)
            {
                // A disabled or destroyed handler does not end the climb; the search goes on to
                // the parent.
                if (component is THandler && IsLive(component))
                {
                    return t.sceneObject;
                }
            }
        }
        return null;
    }

    private SceneObject? Send<THandler>(SceneObject? start, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        var target = FindHandler<THandler>(start);
        if (target is not null)
        {
            SendTo(target, call);
        }
        return target;
    }

    private void SendTo<THandler>(SceneObject target, Action<THandler, PointerEventData> call)
        where THandler : class
    {
        // A copy: a handler may add or remove components.
        handlers.Clear();
        handlers.AddRange(target.components);
        // The used flag starts fresh for each object. It only informs later handlers, as the loop
        // below does not stop on it.
        data.ResetUsed();
        foreach (var component in handlers)
        {
            // Liveness is checked right before each call, since an earlier handler may have
            // disabled or destroyed this one.
            if (component is THandler handler && IsLive(component))
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        handlers.Clear();
    }

    private static bool IsLive(Component component) =>
        !component.isDestroyed && (component is not Behaviour behaviour || behaviour.isActiveAndEnabled);
}
