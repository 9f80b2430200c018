/*
 * Arranges an object's active direct children one after another along the main axis chosen by the
 * subclass through isHorizontal. A pass gathers the children, pins their anchors to the group's
 * top-left corner, then works out sizes and positions from the group's rectangle less its padding.
 * Pinning has to come first, because extents are read from sizeDelta, which equals the size only
 * while both anchors meet. Results go straight into the children, so an outer group must be laid
 * out before a group nested in it.
 */
namespace Tovra.Engine;

/// <summary>
/// Places the active children with rectangles in a row or a column. Laid out every frame by the UI
/// system and at once by <see cref="SetLayoutImmediate"/> (or <see cref="LayoutRebuilder"/>).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> children = [];

    public RectOffset padding = new();
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>With force-expand on the same axis, the group sets the children's size on that axis.</summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>
    /// Control and force-expand are tested together; with just one of them set, the child keeps its
    /// size and is only placed.
    /// </summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    /// <summary>Use the children's scaled size, so a scale tween pushes its neighbours.</summary>
    public bool childScaleWidth;
    public bool childScaleHeight;

    /// <summary>True for a row, false for a column.</summary>
    protected abstract bool isHorizontal { get; }

    /// <summary>Positions (and, where controlled, sizes) the children now.</summary>
    public void SetLayoutImmediate()
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        var group = sceneObject.GetComponent<RectTransform>();
        if (group is null)
        {
            return;
        }
        CollectChildren();
        if (children.Count == 0)
        {
            return;
        }
        var area = group.rect;
        var innerWidth = area.width - padding.horizontal;
        var innerHeight = area.height - padding.vertical;
        var main = isHorizontal ? innerWidth : innerHeight;
        var controlMain = isHorizontal ? childControlWidth && childForceExpandWidth : childControlHeight && childForceExpandHeight;
        var controlCross = isHorizontal ? childControlHeight && childForceExpandHeight : childControlWidth && childForceExpandWidth;
        var scaleMain = isHorizontal ? childScaleWidth : childScaleHeight;
        var scaleCross = isHorizontal ? childScaleHeight : childScaleWidth;
        var cross = isHorizontal ? innerHeight : innerWidth;
        var mainAxis = isHorizontal ? 0 : 1;
        var crossAxis = 1 - mainAxis;

        // An equal share of what the gaps leave: a width of 320 with three children and spacing 10
        // gives (320 - 20) / 3 = 100.
        var expandedSize = (main - (spacing * (children.Count - 1))) / children.Count;
        var total = 0f;
        foreach (var child in children)
        {
            total += controlMain ? expandedSize : Extent(child, mainAxis, scaleMain);
        }
        total += spacing * (children.Count - 1);

        // The anchor's number is read as row * 3 + column: 5 gives column 2 and row 1, hence
        // factors 1 and 0.5.
        var alignColumn = (int)childAlignment % 3;
        var alignRow = (int)childAlignment / 3;
        var mainAlign = isHorizontal ? alignColumn * 0.5f : alignRow * 0.5f;
        var crossAlign = isHorizontal ? alignRow * 0.5f : alignColumn * 0.5f;
        // Free space placed before the first child. Overflowing children make it negative unless
        // the factor is 0, so they also stick out at the leading side.
        var cursor = (main - total) * mainAlign;

        foreach (var child in children)
        {
            if (controlMain)
            {
                // Dividing by the scale lets the scaled extent match the share: at scale 2, a
                // share of 100 is stored as 50.
                SetSize(child, mainAxis, expandedSize / ScaleOf(child, mainAxis, scaleMain));
            }
            if (controlCross)
            {
                SetSize(child, crossAxis, cross / ScaleOf(child, crossAxis, scaleCross));
            }
            var mainExtent = Extent(child, mainAxis, scaleMain);
            var crossExtent = Extent(child, crossAxis, scaleCross);
            var crossStart = (cross - crossExtent) * crossAlign;
            var x = isHorizontal ? cursor : crossStart;
            var y = isHorizontal ? crossStart : cursor;
            var width = isHorizontal ? mainExtent : crossExtent;
            var height = isHorizontal ? crossExtent : mainExtent;
            // Distance from the corner to the child's pivot, with y negated because UI y points
            // up: left padding 10, x 0, width 100 and pivot 0.5 give 60.
            child.anchoredPosition = new Vector2(padding.left + x + (width * child.pivot.x), -(padding.top + y + (height * (1f - child.pivot.y))));
            cursor += mainExtent + spacing;
        }
    }

    private void CollectChildren()
    {
        children.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } rectTransform)
            {
                PinToTopLeft(rectTransform);
                children.Add(rectTransform);
            }
        }
    }

    /// <summary>Every child hangs from the group's top-left corner, keeping its current size; positions run right and down.</summary>
    private static void PinToTopLeft(RectTransform child)
    {
        var corner = new Vector2(0f, 1f);
        if (child.anchorMin == corner && child.anchorMax == corner)
        {
            return;
        }
        // Read before the anchors move, since rect is computed from them.
        var size = child.rect.size;
        child.anchorMin = corner;
        child.anchorMax = corner;
        child.sizeDelta = size;
    }

    private static float Extent(RectTransform child, int axis, bool scaled) =>
        (axis == 0 ? child.sizeDelta.x : child.sizeDelta.y) * ScaleOf(child, axis, scaled);

    private static float ScaleOf(RectTransform child, int axis, bool scaled)
    {
        if (!scaled)
        {
            return 1f;
        }
        var s = child.transform.localScale;
        var value = axis == 0 ? s.x : s.y;
        // Zero counts as 1 to keep the divisions in SetLayoutImmediate finite, so a child scaled
        // to 0 still takes up its unscaled size.
        return value == 0f ? 1f : value;
    }

    private static void SetSize(RectTransform child, int axis, float size) =>
        child.sizeDelta = axis == 0 ? new Vector2(size, child.sizeDelta.y) : new Vector2(child.sizeDelta.x, size);

    internal override void OnAttached()
    {
        // SetLayoutImmediate does nothing without a rectangle, so a missing one is added here.
        if (sceneObject.GetComponent<RectTransform>() is null)
        {
            sceneObject.AddComponent<RectTransform>();
        }
        UiSystem.EnsureAttached();
    }
}
