using Tovra.Engine;

/// <summary>What both road components do to their material: find it, take a road texture or colour, let it go.</summary>
internal static class RoadLook
{
    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private static readonly int MainColor = Shader.PropertyToID("_Color");

    /// <summary>The mesh renderer on the object, else the first one among its children (inactive ones included).</summary>
    public static MeshRenderer? FindRenderer(SceneObject gobj)
    {
        var own = gobj.GetComponent<MeshRenderer>();
        return own is not null && own ? own : gobj.GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    /// <summary>Registers the road component for both road notifications of the shared centre, which it returns.</summary>
    public static NotificationCenter Observe(Component road)
    {
        var center = NotificationCenter.DefaultCenter;
        center.AddObserver(road, NotificationConstant.Notify_Change_RoadTexture);
        center.AddObserver(road, NotificationConstant.Notify_Change_RoadShaderColor);
        return center;
    }

    /// <summary>Takes the road component off both road notifications of <paramref name="center"/>.</summary>
    public static void StopObserving(Component road, NotificationCenter center)
    {
        center.RemoveObserver(road, NotificationConstant.Notify_Change_RoadTexture);
        center.RemoveObserver(road, NotificationConstant.Notify_Change_RoadShaderColor);
    }

    public static void ApplyTexture(Material? material, Texture? texture)
    {
        if (material is not null && material && texture is not null && texture && material.HasProperty(MainTex))
        {
            material.SetTexture(MainTex, texture);
        }
    }

    /// <summary>The "road" entry, when it is a texture.</summary>
    public static void ApplyTexture(Material? material, Notification notification)
    {
        if (notification.data?["road"] is Texture texture)
        {
            ApplyTexture(material, texture);
        }
    }

    /// <summary>The "color" entry becomes "_Color"; a post without a colour there is the poster's mistake.</summary>
    /// <exception cref="ArgumentException">the notification carries no colour under "color"</exception>
    public static void ApplyColor(Material? material, Notification notification)
    {
        if (notification.data?["color"] is not Color color)
        {
            throw new ArgumentException(NotificationConstant.Notify_Change_RoadShaderColor + " needs a colour under \"color\".", nameof(notification));
        }
        if (material is not null && material && material.HasProperty(MainColor))
        {
            material.SetColor(MainColor, color);
        }
    }
}
