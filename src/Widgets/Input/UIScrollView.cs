using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// Scrolls the content of a clipped panel (on the same object) by dragging or with the wheel: the panel's
/// object moves and its clip window moves the other way, so no widget is refilled. On release the content
/// springs back inside the window.
/// </summary>
public sealed class UIScrollView : Script
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
        Unrestricted = 2,
    }

    public Movement movement = Movement.Vertical;

    /// <summary>World units moved per wheel step.</summary>
    public float scrollWheelFactor = 40f;

    public float springStrength = 13f;

    public UIPanel? panel => GetComponent<UIPanel>();

    /// <summary>Moves the content by <paramref name="delta"/> local units along the allowed axes.</summary>
    public void MoveRelative(Vector2 delta)
    {
        var d = movement switch
        {
            Movement.Horizontal => new Vector2(delta.x, 0f),
            Movement.Vertical => new Vector2(0f, delta.y),
            _ => delta,
        };
        if (GetComponent<UISpringPanel>() is { } spring)
        {
            spring.enabled = false;
        }
        transform.localPosition += new Vector3(d.x, d.y, 0f);
        if (panel is { } p)
        {
            p.clipOffset -= d;
        }
    }

    /// <summary>The content's bounds in the panel's space: left, bottom, right, top.</summary>
    public Vector4 ContentBounds()
    {
        var p = panel;
        if (p is null)
        {
            return Vector4.zero;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var toPanel = transform.worldToLocalMatrix;
        foreach (var w in p.widgetsInDepthOrder)
        {
            foreach (var c in w.worldCorners)
            {
                var q = toPanel.MultiplyPoint3x4(c);
                x0 = Mathf.Min(x0, q.x);
                y0 = Mathf.Min(y0, q.y);
                x1 = Mathf.Max(x1, q.x);
                y1 = Mathf.Max(y1, q.y);
            }
        }
        return x0 > x1 ? Vector4.zero : new Vector4(x0, y0, x1, y1);
    }

    /// <summary>Springs the content back so it covers the clip window as far as it can.</summary>
    public void RestrictWithinBounds()
    {
        var p = panel;
        if (p is null)
        {
            return;
        }
        var b = ContentBounds();
        var r = p.finalClipRegion;
        var shift = new Vector2(Restrict(b.x, b.z, r.x - (r.z * 0.5f), r.x + (r.z * 0.5f)), Restrict(b.y, b.w, r.y - (r.w * 0.5f), r.y + (r.w * 0.5f)));
        if (movement == Movement.Horizontal)
        {
            shift.y = 0f;
        }
        else if (movement == Movement.Vertical)
        {
            shift.x = 0f;
        }
        if (shift.sqrMagnitude > 0.01f)
        {
            UISpringPanel.Begin(sceneObject, transform.localPosition + new Vector3(shift.x, shift.y, 0f), springStrength);
        }
    }

    internal void Press(bool isPressed)
    {
        if (!isPressed)
        {
            RestrictWithinBounds();
        }
    }

    internal void Drag(Vector2 delta)
    {
        var local = transform.parent is { } parent ? (Vector2)parent.InverseTransformVector(new Vector3(delta.x, delta.y, 0f)) : delta;
        MoveRelative(local);
    }

    internal void Scroll(float delta) => MoveRelative(new Vector2(movement == Movement.Horizontal ? delta * scrollWheelFactor : 0f, movement == Movement.Horizontal ? 0f : -delta * scrollWheelFactor));

    /// <summary>How far content spanning [min, max] must move to cover [windowMin, windowMax] (or stay at its start when smaller).</summary>
    private static float Restrict(float min, float max, float windowMin, float windowMax)
    {
        if (max - min <= windowMax - windowMin)
        {
            // Short content aligns to the window's top (or left) edge.
            return windowMax - max;
        }
        if (min > windowMin)
        {
            return windowMin - min;
        }
        if (max < windowMax)
        {
            return windowMax - max;
        }
        return 0f;
    }
}
