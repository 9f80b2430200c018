namespace Tovra.Engine;

/// <summary>Rectangles and screen matrices of UI objects, walked up through the transform hierarchy.</summary>
internal static class UiSpace
{
    /// <summary>The rectangle of the object's own space; a plain object without a rectangle passes its parent's on.</summary>
    public static Rect OwnRect(Transform t)
    {
        if (RootCanvasOn(t) is { } canvas)
        {
            return canvas.rootRect;
        }
        var rectTransform = t.sceneObject.GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            return ParentRect(t);
        }
        var size = rectTransform.SizeIn(ParentRect(t));
        return new Rect(-rectTransform.pivot.x * size.x, -rectTransform.pivot.y * size.y, size.x, size.y);
    }

    public static Rect ParentRect(Transform t) =>
        t.parent is { } parent ? OwnRect(parent) : new Rect(0f, 0f, Canvas.screenWidth, Canvas.screenHeight);

    public static Matrix4x4 LocalToScreen(Transform t)
    {
        if (RootCanvasOn(t) is { } canvas)
        {
            var scale = canvas.scaleFactor;
            return Matrix4x4.TRS(new Vector3(Canvas.screenWidth * 0.5f, Canvas.screenHeight * 0.5f, 0f), Quaternion.identity, new Vector3(scale, scale, 1f));
        }
        var parentMatrix = t.parent is { } parent ? LocalToScreen(parent) : Matrix4x4.identity;
        var local = t.localPosition;
        var rectTransform = t.sceneObject.GetComponent<RectTransform>();
        if (rectTransform is not null)
        {
            var reference = rectTransform.AnchorReference(ParentRect(t));
            local = new Vector3(local.x + reference.x, local.y + reference.y, local.z);
        }
        return parentMatrix * Matrix4x4.TRS(local, t.localRotation, t.localScale);
    }

    /// <summary>The canvas that starts a UI tree on this object: one with no canvas above it.</summary>
    private static Canvas? RootCanvasOn(Transform t)
    {
        var canvas = t.sceneObject.GetComponent<Canvas>();
        return canvas is not null && canvas.isRootCanvas ? canvas : null;
    }
}
