namespace Tovra.Engine;

/// <summary>Lays out a UI subtree at once, without waiting for the frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds the layout groups on <paramref name="root"/> and below it, parents before children.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root.transform);
    }

    private static void Rebuild(Transform t)
    {
        t.sceneObject.GetComponent<LayoutGroup>()?.SetLayoutImmediate();
        for (var i = 0; i < t.childCount; i++)
        {
            Rebuild(t.GetChild(i));
        }
    }
}
