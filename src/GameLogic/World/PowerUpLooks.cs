using Tovra.Engine;

/// <summary>
/// How the power-ups look on the road and on the hero: each kind a coloured core in a frame of its colour that reads
/// at a glance (magnet red, multiplier green, shield blue, jump boost violet), and the shield's bubble around the hero
/// while it is on.
/// </summary>
public static class PowerUpLooks
{
    public static Color ColorOf(PowerUpKind kind) => kind switch
    {
        PowerUpKind.Magnet => new Color(0.95f, 0.25f, 0.25f, 1f),
        PowerUpKind.Multiplier => new Color(0.3f, 0.9f, 0.35f, 1f),
        PowerUpKind.Shield => new Color(0.3f, 0.6f, 1f, 1f),
        _ => new Color(0.7f, 0.4f, 1f, 1f),
    };

    /// <summary>A power-up of <paramref name="kind"/> standing at <paramref name="centre"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Make(Transform parent, PowerUpKind kind, Vector3 centre)
    {
        var color = ColorOf(kind);
        var holder = Boxes.Make(parent, kind.ToString(), centre, new Vector3(0.42f, 0.42f, 0.42f), color);
        var frame = new Color(Mathf.Lerp(color.r, 1f, 0.5f), Mathf.Lerp(color.g, 1f, 0.5f), Mathf.Lerp(color.b, 1f, 0.5f), 1f);
        // A square frame around the core, in the frame's own units (the core is scaled to 0.42).
        const float Side = 1.9f, Bar = 0.22f;
        Boxes.Make(holder.transform, "Top", new Vector3(0f, Side * 0.5f, 0f), new Vector3(Side, Bar, Bar), frame);
        Boxes.Make(holder.transform, "Bottom", new Vector3(0f, -Side * 0.5f, 0f), new Vector3(Side, Bar, Bar), frame);
        Boxes.Make(holder.transform, "Left", new Vector3(-Side * 0.5f, 0f, 0f), new Vector3(Bar, Side, Bar), frame);
        Boxes.Make(holder.transform, "Right", new Vector3(Side * 0.5f, 0f, 0f), new Vector3(Bar, Side, Bar), frame);
        return holder;
    }

    /// <summary>The shield's bubble: a light blue box of panes around <paramref name="hero"/>, hidden until shown.</summary>
    public static SceneObject Bubble(Transform hero)
    {
        var bubble = new SceneObject("Shield bubble");
        bubble.transform.SetParent(hero, worldPositionStays: false);
        var pane = new Color(0.45f, 0.75f, 1f, 1f);
        const float Half = 0.75f, Thin = 0.05f, Height = 2.2f;
        Boxes.Make(bubble.transform, "Front", new Vector3(0f, Height * 0.5f, -Half), new Vector3(Half * 2f, Height, Thin), pane);
        Boxes.Make(bubble.transform, "Left", new Vector3(-Half, Height * 0.5f, 0f), new Vector3(Thin, Height, Half * 2f), pane);
        Boxes.Make(bubble.transform, "Right", new Vector3(Half, Height * 0.5f, 0f), new Vector3(Thin, Height, Half * 2f), pane);
        Boxes.Make(bubble.transform, "Top", new Vector3(0f, Height, 0f), new Vector3(Half * 2f, Thin, Half * 2f), pane);
        bubble.SetActive(false);
        return bubble;
    }
}
