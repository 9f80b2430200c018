namespace Tovra.Engine;

/// <summary>
/// The rectangle of a UI object, beside its transform. Anchors are fractions of the parent's rectangle;
/// the transform's local position is the anchored position, the pivot's offset from the anchor reference
/// point, so tweens of the local position move UI objects as they move any other object.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the span of the anchors: the plain size when both anchors meet.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.x, p.y);
        }
        set => transform.localPosition = new Vector3(value.x, value.y, transform.localPosition.z);
    }

    /// <summary>The rectangle in the object's own space, around its pivot; a root canvas's is the whole screen.</summary>
    public Rect rect => UiSpace.OwnRect(transform);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            // Moving one corner changes the size, and the pivot keeps its share of the move.
            var shift = value - offsetMin;
            sizeDelta -= shift;
            anchoredPosition += Vector2.Scale(shift, Vector2.one - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set
        {
            var shift = value - offsetMax;
            sizeDelta += shift;
            anchoredPosition += Vector2.Scale(shift, pivot);
        }
    }

    /// <summary>Stretches across the whole parent with the given insets (left-bottom, right-top).</summary>
    public void Stretch(Vector2 insetMin, Vector2 insetMax)
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        offsetMin = insetMin;
        offsetMax = -insetMax;
    }

    /// <summary>Maps the object's own space to screen pixels (origin bottom-left, y up).</summary>
    public Matrix4x4 localToScreenMatrix => UiSpace.LocalToScreen(transform);

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        }
        var m = localToScreenMatrix;
        var r = rect;
        corners[0] = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = m.MultiplyPoint3x4(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = m.MultiplyPoint3x4(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = localToScreenMatrix.inverse.MultiplyPoint3x4(new Vector3(screenPoint.x, screenPoint.y, 0f));
        return rect.Contains(new Vector2(local.x, local.y));
    }

    internal Vector2 SizeIn(Rect parentRect) =>
        new((parentRect.width * (anchorMax.x - anchorMin.x)) + sizeDelta.x, (parentRect.height * (anchorMax.y - anchorMin.y)) + sizeDelta.y);

    /// <summary>Where the anchored position is measured from, in the parent's space.</summary>
    internal Vector2 AnchorReference(Rect parentRect)
    {
        var ax = anchorMin.x + ((anchorMax.x - anchorMin.x) * pivot.x);
        var ay = anchorMin.y + ((anchorMax.y - anchorMin.y) * pivot.y);
        return new Vector2(parentRect.xMin + (parentRect.width * ax), parentRect.yMin + (parentRect.height * ay));
    }

    internal Rect ParentRect() => UiSpace.ParentRect(transform);
}
