/*
 * Lays out one canvas by hand: a stretched background, a column of language lines on the left, and
 * a slider and a button on the right. Build makes the canvas and the column, then passes the
 * canvas to BuildSlider and BuildButton; Child creates the graphics for all three. The public
 * positions and sizes drive this layout and also tell a test where to sample. No state is kept
 * between calls, so a second Build adds a second canvas.
 */
using Tovra.Engine;

namespace Tovra.Scenes.Ui;

/// <summary>
/// A canvas that shows what the UI draws: one line in each of the twelve boot languages, a slider and a
/// button. The desktop host opens it as the scene "ui-demo"; the UI window test draws it.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";

    public static readonly Color Background = new(0.10f, 0.12f, 0.18f, 1f);
    public static readonly Color TrackColor = new(0.30f, 0.32f, 0.38f, 1f);
    public static readonly Color FillColor = new(0.20f, 0.75f, 0.35f, 1f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.15f, 1f);

    /// <summary>The boot languages in the order of the boot text table, with one line each ("loading resources").</summary>
    public static readonly (string Language, string Line)[] Lines =
    [
        ("English", "English: Loading resources"),
        ("ChineseSimplified", "简体中文：正在加载资源"),
        ("ChineseTraditional", "繁體中文：正在載入資源"),
        ("Korean", "한국어: 리소스 로딩 중"),
        ("Japanese", "日本語：リソースを読み込み中"),
        ("German", "Deutsch: Ressourcen werden geladen – Größe"),
        ("French", "Français : Chargement des ressources… élève"),
        ("Portuguese", "Português: Carregando recursos, ação"),
        ("Spanish", "Español: Cargando recursos, añadiendo"),
        // Already shaped, as the boot texts arrive: presentation forms in visual order ("جاري التحميل").
        ("Arabic", "\uFEDE\uFEF4\uFEE4\uFEA4\uFE98\uFEDF\uFE8D \uFEF1\uFEAD\uFE8E\uFE9F :\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D"),
        ("Russian", "Русский: Загрузка ресурсов"),
        ("Vietnamese", "Tiếng Việt: Đang tải tài nguyên, vui lòng chờ"),
    ];

    /// <summary>Rectangles the window test samples, in canvas units from the canvas centre.</summary>
    public static readonly Vector2 SliderPosition = new(330f, 120f);
    public static readonly Vector2 SliderSize = new(440f, 28f);
    public static readonly Vector2 ButtonPosition = new(330f, -10f);
    public static readonly Vector2 ButtonSize = new(260f, 72f);
    /// <summary>
    /// Fills 0.65 x 440 = 286 units of the track, so the fill ends at x = 110 + 286 = 396. The
    /// caption in BuildSlider spells the percentage out and has to change with this value.
    /// </summary>
    public const float SliderValue = 0.65f;

    public static readonly Vector2 ListPosition = new(-270f, 0f);
    /// <summary>
    /// Centred on ListPosition, the list spans x -610 to 70, which leaves 40 units before the
    /// slider's left edge at 110.
    /// </summary>
    public static readonly Vector2 ListSize = new(680f, 660f);
    /// <summary>
    /// Twelve lines take 12 x 52 = 624, or 636 with the column's padding of 6 above and below,
    /// inside the list's 660. A thirteenth would need 688.
    /// </summary>
    public const float LineHeight = 52f;

    /// <summary>Builds the canvas in the active scene and returns it.</summary>
    public static Canvas Build()
    {
        var canvas = new SceneObject("UiDemo").AddComponent<Canvas>();
        var background = Child<Image>(canvas, "Background");
        background.color = Background;
        // The background covers the whole canvas, so it stays out of pointer hits meant for the
        // slider and the button.
        background.raycastTarget = false;
        background.rectTransform.Stretch(Vector2.zero, Vector2.zero);

        var list = new SceneObject("Languages");
        list.transform.SetParent(canvas.transform, worldPositionStays: false);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(10, 10, 6, 6);
        column.childControlWidth = column.childForceExpandWidth = true;
        // No line here adds a RectTransform, so this relies on the layout group having brought one
        // and must come after its AddComponent.
        var listRect = list.GetComponent<RectTransform>()!;
        listRect.sizeDelta = ListSize;
        listRect.anchoredPosition = ListPosition;
        foreach (var (language, line) in Lines)
        {
            var label = Child<Text>(column, language);
            label.text = line;
            label.fontSize = 30;
            label.alignment = TextAnchor.MiddleLeft;
            label.raycastTarget = false;
            label.rectTransform.sizeDelta = new Vector2(ListSize.x, LineHeight);
        }

        BuildSlider(canvas);
        BuildButton(canvas);
        return canvas;
    }

    private static void BuildSlider(Component parent)
    {
        var track = Child<Image>(parent, "Slider");
        track.color = TrackColor;
        track.rectTransform.sizeDelta = SliderSize;
        track.rectTransform.anchoredPosition = SliderPosition;
        var slider = track.sceneObject.AddComponent<Slider>();
        var fill = Child<Image>(track, "Fill");
        fill.color = FillColor;
        fill.raycastTarget = false;
        var fillRect = fill.rectTransform;
        fillRect.anchorMin = new Vector2(0f, 0f);
        // Both anchors sit on the left edge, so the fill has no width until the slider moves the
        // right anchor. The zero sizeDelta below adds nothing to what the anchors give.
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillRect.sizeDelta = Vector2.zero;
        slider.fillRect = fillRect;
        slider.value = SliderValue;

        var caption = Child<Text>(parent, "SliderCaption");
        caption.text = "JinDu 65%";
        caption.fontSize = 24;
        caption.alignment = TextAnchor.LowerLeft;
        caption.rectTransform.sizeDelta = new Vector2(SliderSize.x, 36f);
        // The caption is 36 high and centred at y 160, so it starts at 142, 8 units above the
        // track's top edge at 134.
        caption.rectTransform.anchoredPosition = SliderPosition + new Vector2(0f, 40f);
    }

    private static void BuildButton(Component parent)
    {
        var image = Child<Image>(parent, "Button");
        image.color = ButtonColor;
        image.rectTransform.sizeDelta = ButtonSize;
        image.rectTransform.anchoredPosition = ButtonPosition;
        var button = image.sceneObject.AddComponent<Button>();
        var caption = Child<Text>(image, "Caption");
        caption.text = "CONFIRM 确定";
        caption.fontSize = 30;
        caption.color = new Color(0.12f, 0.10f, 0.08f, 1f);
        caption.alignment = TextAnchor.MiddleCenter;
        // Lets a click on the words reach the image behind them, whose object carries the Button.
        caption.raycastTarget = false;
        caption.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        button.onClick.AddListener(() => Log.Info("ui-demo===button clicked"));
    }

    /// <summary>
    /// Parents the object before adding the graphic, so the component starts under its canvas.
    /// Local placement is kept, and callers set size and anchors afterwards.
    /// </summary>
    private static T Child<T>(Component parent, string name)
        where T : Graphic
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }
}
