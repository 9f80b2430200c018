/*
 * Builds canvas UI objects in code and shares the colours they use. Screen makes a root with its
 * own canvas; Label, Box and Button each hang one object under a parent through Child, which does
 * the layout and rejects a null parent. Nothing created is remembered here, so the caller keeps
 * what it needs from the returned object or component.
 */
using Tovra.Engine;

/// <summary>The few building blocks the game's screens are made of: a screen canvas, labels, bars and buttons.</summary>
public static class UiKit
{
    public static readonly Color Backdrop = new(0.05f, 0.09f, 0.16f, 1f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    public static readonly Color Bright = new(0.93f, 0.95f, 0.98f, 1f);
    public static readonly Color Faint = new(0.6f, 0.66f, 0.76f, 1f);
    public static readonly Color Panel = new(0.1f, 0.13f, 0.22f, 0.92f);

    /// <summary>A full-screen canvas object; <paramref name="backdrop"/> clear leaves the world visible behind it.</summary>
    public static SceneObject Screen(string name, int sortingOrder, Color backdrop)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        root.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        var image = root.AddComponent<Image>();
        image.color = backdrop;
        // A clear backdrop must not take the pointer, or it would block presses on whatever lies
        // behind it.
        image.raycastTarget = backdrop.a > 0f;
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 area, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        var rect = child.AddComponent<RectTransform>();
        if (anchor is { } at)
        {
            // Anchors and pivot share one point, so position runs from that point of the parent to
            // the same point of the child: with (1, 1), a position of (-20, -20) sets the child's
            // top right corner 20 units in from the parent's.
            rect.anchorMin = at;
            rect.anchorMax = at;
            rect.pivot = at;
        }
        rect.sizeDelta = area;
        rect.anchoredPosition = position;
        return child;
    }

    public static Text Label(SceneObject parent, string name, string text, int size, Color color, Vector2 position, Vector2 area, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Child(parent, name, position, area, anchor).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    public static Image Box(SceneObject parent, string name, Color color, Vector2 position, Vector2 area, Vector2? anchor = null)
    {
        var image = Child(parent, name, position, area, anchor).AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 area, Action onClick, Color? color = null)
    {
        var buttonObject = Child(parent, name, position, area);
        var image = buttonObject.AddComponent<Image>();
        image.color = color ?? Accent;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        // The caption takes 45% of the button's height, cut to a whole number and capped at 34: a
        // height of 60 gives 27, a height of 100 gives 34. Labels ignore the pointer, so a press
        // on the text still lands on the button's image.
        Label(buttonObject, "Caption", caption, (int)Math.Min(34f, area.y * 0.45f), Backdrop, Vector2.zero, area);
        return button;
    }
}
