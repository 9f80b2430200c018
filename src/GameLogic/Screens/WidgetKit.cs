/*
 * Creates widgets in code, each on a scene object of its own. Widget does the shared work of
 * parenting, placing and sizing; Box and Label build on it, and Button joins a Box with a Label as
 * its caption. Boxes share one small white texture and get their look from the widget's colour, so
 * a new colour needs no new texture.
 */
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>The building blocks of the game's screens in the widget toolkit: a panel, flat boxes, labels and buttons.</summary>
public static class WidgetKit
{
    private static Texture2D? white;

    public static UIPanel Panel(string name, int depth)
    {
        var panel = new SceneObject(name).AddComponent<UIPanel>();
        panel.depth = depth;
        return panel;
    }

    public static T Widget<T>(Component parent, string name, Vector2 position, int width, int height, int depth)
        where T : UIWidget
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(name);
        // Dropping the world position makes the position set next count from the parent's origin.
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var widget = child.AddComponent<T>();
        widget.depth = depth;
        widget.SetDimensions(width, height);
        return widget;
    }

    /// <summary>A flat box of one colour.</summary>
    public static UITexture Box(Component parent, string name, Color color, Vector2 position, int width, int height, int depth)
    {
        var box = Widget<UITexture>(parent, name, position, width, height, depth);
        box.texture = White();
        box.color = color;
        return box;
    }

    public static UILabel Label(Component parent, string name, string text, int size, Color color, Vector2 position, int depth = 5)
    {
        // The 10 by 10 size is only a start, since the label resizes freely to its text.
        var label = Widget<UILabel>(parent, name, position, 10, 10, depth);
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.fontSize = size;
        label.color = color;
        label.text = text;
        return label;
    }

    /// <summary>A box that is a button, with its caption; a press tints it, a click calls <paramref name="onClick"/>.</summary>
    public static UIButton Button(Component parent, string name, string caption, Vector2 position, int width, int height, Action onClick, Color? color = null, int depth = 4)
    {
        // The default is null because a Color cannot be a compile-time constant; null becomes the
        // accent colour here.
        var box = Box(parent, name, color ?? UiKit.Accent, position, width, height, depth);
        var button = box.sceneObject.AddComponent<UIButton>();
        // Added before the caller's action, so the click sound comes first.
        button.onClick += GameSounds.Click;
        button.onClick += onClick;
        box.sceneObject.AddComponent<UIButtonScale>();
        // The caption takes 45% of the button's height, cut to a whole number and capped at 34:
        // height 56 gives 25, and from 76 up it stays 34.
        var label = Label(box, "Caption", caption, (int)Math.Min(34f, height * 0.45f), UiKit.Backdrop, Vector2.zero, depth + 1);
        label.transform.SetParent(box.transform, worldPositionStays: false);
        return button;
    }

    /// <summary>Clicks a button as the pointer does.</summary>
    public static void Click(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        // The handler is found by its name as text, so renaming it would break this without a
        // compile error.
        button.sceneObject.SendMessage("OnClick");
    }

    /// <summary>Enter or Space: the keys that press a page's default button.</summary>
    public static bool DefaultKeyDown() => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space);

    private static Texture2D White()
    {
        // The second test asks the engine whether the texture still exists, as a reference can
        // outlive its engine object; a lost texture is built again.
        if (white is null || !white)
        {
            white = new Texture2D(4, 4) { name = "White" };
            // One entry for each pixel of the 4 by 4 texture; the two sizes must change together.
            var pixels = new Color32[16];
            Array.Fill(pixels, new Color32(255, 255, 255, 255));
            white.SetPixels32(pixels);
            white.Apply();
        }
        return white;
    }
}
