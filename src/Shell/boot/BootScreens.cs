using Tovra.Engine;
using Tovra.Engine.UI;

/// <summary>
/// Builds the boot screens on the engine UI under a root object and puts the boot controller on it, wired to
/// them: splash, logos, progress screen and message box, laid out for 1280 x 720 and scaled for other sizes.
/// The root is kept inactive while it is assembled, so the controller wakes with its screens set.
/// </summary>
public static class BootScreens
{
    private static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f, 1f);
    private static readonly Color Panel = new(0.14f, 0.16f, 0.22f, 1f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    private static readonly Color Track = new(0.22f, 0.24f, 0.3f, 1f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Bright = new(0.92f, 0.93f, 0.96f, 1f);
    private static readonly Color Faint = new(0.62f, 0.65f, 0.72f, 1f);

    /// <summary>Builds everything under <paramref name="root"/> and returns its boot controller.</summary>
    public static StartApp Build(SceneObject root)
    {
        var wasActive = root.activeSelf;
        root.SetActive(false);

        var canvasObject = Child(root, "Canvas");
        canvasObject.AddComponent<Canvas>();
        Stretch(canvasObject);
        var backdrop = canvasObject.AddComponent<Image>();
        backdrop.color = Backdrop;
        backdrop.raycastTarget = false;

        var logos = BuildLogos(canvasObject);
        var splash = BuildSplash(canvasObject);
        var patch = BuildPatchWindow(canvasObject);
        var tips = BuildTipsWindow(canvasObject);

        var app = root.AddComponent<StartApp>();
        app.SplashWindow = splash;
        app.PatchWindow = patch;
        app.TipsWindow = tips;
        _ = logos;
        root.SetActive(wasActive);
        return app;
    }

    private static PatchLogoController BuildLogos(SceneObject canvas)
    {
        var logos = Child(canvas, "Logos");
        Place(logos, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(640f, 160f));
        var controller = logos.AddComponent<PatchLogoController>();
        controller.logo_CN_new = Logo(logos, "logo_CN_new", "TOVRA", "跑酷");
        controller.logo_CN = Logo(logos, "logo_CN", "TOVRA", "跑酷");
        controller.logo_JP = Logo(logos, "logo_JP", "TOVRA", "ランナー");
        controller.logo_EN = Logo(logos, "logo_EN", "TOVRA", "RUNNER");
        return controller;
    }

    private static SceneObject Logo(SceneObject parent, string name, string title, string subtitle)
    {
        var logo = Child(parent, name);
        Stretch(logo);
        var titleText = Label(Child(logo, "Title"), title, 96, TextAnchor.MiddleCenter, Accent);
        Place(titleText.sceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(640f, 110f));
        var sub = Label(Child(logo, "Subtitle"), subtitle, 30, TextAnchor.MiddleCenter, Faint);
        Place(sub.sceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(640f, 40f));
        return logo;
    }

    private static SplashWindow BuildSplash(SceneObject canvas)
    {
        var splashObject = Child(canvas, "SplashWindow");
        Stretch(splashObject);
        var splash = splashObject.AddComponent<SplashWindow>();
        var logo = Child(splashObject, "Logo");
        Place(logo, new Vector2(0.5f, 0.5f), new Vector2(0f, 25f), new Vector2(120f, 4f));
        splash.logo = logo.AddComponent<RawImage>();
        splash.logo.color = Accent;
        splash.logo.raycastTarget = false;
        return splash;
    }

    private static PatchWindow BuildPatchWindow(SceneObject canvas)
    {
        var windowObject = Child(canvas, "PatchWindow");
        Stretch(windowObject);
        var window = windowObject.AddComponent<PatchWindow>();

        window.labTips = Label(Child(windowObject, "labTips"), "", 28, TextAnchor.MiddleCenter, Bright);
        Place(window.labTips.sceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1100f, 44f));

        var sliderObject = Child(windowObject, "jinDuSlider");
        Place(sliderObject, new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(960f, 18f));
        var track = sliderObject.AddComponent<Image>();
        track.color = Track;
        var fillArea = Child(sliderObject, "Fill Area");
        Stretch(fillArea);
        var fill = Child(fillArea, "Fill");
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.anchorMin = Vector2.zero;
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.sizeDelta = Vector2.zero;
        fill.AddComponent<Image>().color = Accent;
        var slider = sliderObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.interactable = false;
        window.jinDuSlider = slider;

        window.labBanben = Label(Child(windowObject, "labBanben"), "", 22, TextAnchor.LowerRight, Faint);
        Place(window.labBanben.sceneObject, new Vector2(1f, 0f), new Vector2(-170f, 40f), new Vector2(300f, 30f));

        var notice = Child(windowObject, "ShiLin");
        var noticeText = Label(notice, "Tovra development build · play in moderation", 20, TextAnchor.LowerCenter, Faint);
        Place(noticeText.sceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 30f));
        notice.SetActive(false);
        window.ShiLin = notice;
        return window;
    }

    private static LoadingTipsWindow BuildTipsWindow(SceneObject canvas)
    {
        var box = Child(canvas, "TipsWindow");
        Stretch(box);
        box.AddComponent<Image>().color = Dim; // catches presses behind the box
        var tips = box.AddComponent<LoadingTipsWindow>();

        var panel = Child(box, "Panel");
        Place(panel, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(720f, 340f));
        panel.AddComponent<Image>().color = Panel;

        tips.tipsContent = Label(Child(panel, "tipsContent"), "", 30, TextAnchor.MiddleCenter, Bright);
        Place(tips.tipsContent.sceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(640f, 190f));

        var buttonObject = Child(panel, "Button");
        Place(buttonObject, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(260f, 70f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = Accent;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        button.onClick.AddListener(tips.OnClickButton);
        tips.buttonName = Label(Child(buttonObject, "buttonName"), "", 30, TextAnchor.MiddleCenter, Backdrop);
        Stretch(tips.buttonName.sceneObject);
        tips.buttonName.raycastTarget = false;
        box.SetActive(false);
        return tips;
    }

    private static Text Label(SceneObject owner, string text, int size, TextAnchor alignment, Color color)
    {
        var label = owner.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static void Stretch(SceneObject target) => Rect(target).Stretch(Vector2.zero, Vector2.zero);

    private static void Place(SceneObject target, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Rect(target);
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }

    private static RectTransform Rect(SceneObject target) => target.GetComponent<RectTransform>() ?? target.AddComponent<RectTransform>();
}
