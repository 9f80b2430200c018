using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// A stand-in SDK's dialog, drawn with the engine UI above everything else: a title, a body text, an optional
/// image preview and a row of buttons. A press closes it and reports the button's label. Main thread only.
/// </summary>
public sealed class SdkDialog : Script
{
    public const int SortingOrder = 1000;
    public const int BodyCharacters = 400;

    public static readonly Vector2 PanelSize = new(640f, 380f);
    public static readonly Vector2 ButtonSize = new(170f, 64f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelColor = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Color TitleColor = new(0.10f, 0.55f, 0.25f, 1f);
    public static readonly Color InkColor = new(0.12f, 0.12f, 0.14f, 1f);
    public static readonly Color ButtonColor = new(0.16f, 0.65f, 0.32f, 1f);
    public static readonly Color QuietButtonColor = new(0.62f, 0.63f, 0.66f, 1f);

    private static int openDialogs;

    static SdkDialog() => EngineState.OnReset(static () => openDialogs = 0);

    private readonly List<Button> buttons = [];
    private Action<string>? pressed;

    public string title { get; private set; } = "";

    public string body { get; private set; } = "";

    public IReadOnlyList<Button> dialogButtons => buttons;

    /// <summary>
    /// True while a dialog shows, up to the end of the frame in which it was answered: the keys of that frame are
    /// the dialog's, not the game's or the pause menu's.
    /// </summary>
    public static bool anyOpen => openDialogs > 0;

    /// <summary>Opens a dialog; <paramref name="pressed"/> gets the label of the button that closed it.</summary>
    public static SdkDialog Show(string title, string body, Texture? preview, IReadOnlyList<string> labels, Action<string> pressed)
    {
        var root = new SceneObject("SdkDialog " + title);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var dialog = root.AddComponent<SdkDialog>();
        dialog.title = title;
        dialog.body = Shorten(body);
        dialog.pressed = pressed;
        openDialogs++;

        // The shade takes the pointer, so nothing under the dialog can be pressed meanwhile.
        var shade = Child<Image>(canvas, "Shade");
        shade.color = Shade;
        shade.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        var panel = Child<Image>(canvas, "Panel");
        panel.color = PanelColor;
        panel.rectTransform.sizeDelta = PanelSize;

        var heading = Child<Text>(panel, "Title");
        heading.text = title;
        heading.fontSize = 34;
        heading.color = TitleColor;
        heading.alignment = TextAnchor.MiddleCenter;
        heading.raycastTarget = false;
        heading.rectTransform.sizeDelta = new Vector2(PanelSize.x - 40f, 56f);
        heading.rectTransform.anchoredPosition = new Vector2(0f, (PanelSize.y / 2f) - 44f);

        var textWidth = preview is null ? PanelSize.x - 60f : PanelSize.x - 240f;
        var text = Child<Text>(panel, "Body");
        text.text = dialog.body;
        text.fontSize = 24;
        text.color = InkColor;
        text.alignment = TextAnchor.UpperLeft;
        text.raycastTarget = false;
        text.rectTransform.sizeDelta = new Vector2(textWidth, 190f);
        text.rectTransform.anchoredPosition = new Vector2(preview is null ? 0f : 90f, 10f);
        if (preview is not null)
        {
            var image = Child<RawImage>(panel, "Preview");
            image.texture = preview;
            image.raycastTarget = false;
            // Fitted into 160 x 160 with its own proportions.
            var scale = 160f / Math.Max(1, Math.Max(preview.width, preview.height));
            image.rectTransform.sizeDelta = new Vector2(preview.width * scale, preview.height * scale);
            image.rectTransform.anchoredPosition = new Vector2((-PanelSize.x / 2f) + 110f, 10f);
        }

        var spacing = ButtonSize.x + 24f;
        var left = -spacing * (labels.Count - 1) / 2f;
        for (var i = 0; i < labels.Count; i++)
        {
            dialog.AddButton(panel, labels[i], i == 0 ? ButtonColor : QuietButtonColor, new Vector2(left + (i * spacing), (-PanelSize.y / 2f) + 56f));
        }
        return dialog;
    }

    /// <summary>The button with this label, or null.</summary>
    public Button? FindButton(string label) => buttons.Find(b => b.sceneObject.name == "Button " + label);

    /// <summary>Presses a button as a click would (tests and scripted runs).</summary>
    public void Press(string label)
    {
        var handler = pressed;
        if (handler is null || FindButton(label) is null)
        {
            return;
        }
        pressed = null;
        Destroy(sceneObject);
        handler(label);
    }

    protected override void OnDestroy() => openDialogs = Math.Max(0, openDialogs - 1);

    private static string Shorten(string text)
    {
        // The dialog shows the start of a long text; what it reports is never cut.
        var shown = text.Length > BodyCharacters ? text[..BodyCharacters] + " …" : text;
        return new string([.. shown.Select(c => char.IsControl(c) && c != '\n' ? '·' : c)]);
    }

    private void AddButton(Component parent, string label, Color color, Vector2 position)
    {
        var image = Child<Image>(parent, "Button " + label);
        image.color = color;
        image.rectTransform.sizeDelta = ButtonSize;
        image.rectTransform.anchoredPosition = position;
        var button = image.sceneObject.AddComponent<Button>();
        var caption = Child<Text>(image, "Caption");
        caption.text = label;
        caption.fontSize = 28;
        caption.color = Color.white;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        caption.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        button.onClick.AddListener(() => Press(label));
        buttons.Add(button);
    }

    private static T Child<T>(Component parent, string name)
        where T : Graphic
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }
}
