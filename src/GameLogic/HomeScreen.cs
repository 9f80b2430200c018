using Tovra.Engine;
using Tovra.Shell.Arabic;

/// <summary>The game's first screen: the title, a line in the player's language, the package's welcome text and a start button.</summary>
public sealed class HomeScreen : Script
{
    private static readonly Color Backdrop = new(0.05f, 0.09f, 0.16f, 1f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    private static readonly Color Bright = new(0.93f, 0.95f, 0.98f, 1f);
    private static readonly Color Faint = new(0.6f, 0.66f, 0.76f, 1f);

    private Text? welcome;
    private RawImage? background;

    /// <summary>Presses of the start button so far.</summary>
    public int Starts { get; private set; }

    /// <summary>Builds the screen above the boot screens.</summary>
    public static HomeScreen Show()
    {
        var root = new SceneObject("HomeScreen");
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 10;
        root.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        root.AddComponent<Image>().color = Backdrop;
        var screen = root.AddComponent<HomeScreen>();
        var backgroundObject = new SceneObject("Background");
        backgroundObject.transform.SetParent(root.transform, false);
        backgroundObject.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        screen.background = backgroundObject.AddComponent<RawImage>();
        screen.background.color = Color.clear;
        screen.background.raycastTarget = false;

        var (subtitle, start) = Words();
        Label(root, "Title", "TOVRA", 120, Accent, new Vector2(0f, 150f), new Vector2(900f, 140f));
        Label(root, "Subtitle", subtitle, 34, Bright, new Vector2(0f, 50f), new Vector2(1000f, 50f));
        screen.welcome = Label(root, "Welcome", "", 24, Faint, new Vector2(0f, -10f), new Vector2(1100f, 40f));

        var buttonObject = Child(root, "Start", new Vector2(0f, -120f), new Vector2(320f, 84f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = Accent;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        button.onClick.AddListener(screen.OnStart);
        var caption = Label(buttonObject, "Caption", start, 36, Backdrop, Vector2.zero, new Vector2(320f, 84f));
        caption.raycastTarget = false;
        root.SetActive(true);
        return screen;
    }

    /// <summary>Shows the welcome text that travels in the resource package.</summary>
    public void SetWelcome(string text)
    {
        if (welcome is not null)
        {
            welcome.text = text.Trim();
        }
    }

    /// <summary>Shows a picture from the resource package behind the texts.</summary>
    public void SetBackground(Texture2D texture)
    {
        if (background is not null)
        {
            background.texture = texture;
            background.color = Color.white;
        }
    }

    private void OnStart()
    {
        Starts++;
        Log.Info("HomeScreen===start pressed");
    }

    private static (string Subtitle, string Start) Words() => GameLanguageIP.systemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => ("欢迎来到跑酷世界", "开始游戏"),
        SystemLanguage.ChineseTraditional => ("歡迎來到跑酷世界", "開始遊戲"),
        SystemLanguage.Arabic => (ArabicShaper.Shape("مرحبا بك في عالم الجري"), ArabicShaper.Shape("ابدأ اللعب")),
        SystemLanguage.Japanese => ("ランナーの世界へようこそ", "ゲーム開始"),
        SystemLanguage.Korean => ("러너의 세계에 오신 것을 환영합니다", "게임 시작"),
        SystemLanguage.Russian => ("Добро пожаловать в мир бега", "Играть"),
        _ => ("Welcome to the world of running", "Start"),
    };

    private static Text Label(SceneObject parent, string name, string text, int size, Color color, Vector2 position, Vector2 area)
    {
        var label = Child(parent, name, position, area).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 position, Vector2 area)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        var rect = child.AddComponent<RectTransform>();
        rect.sizeDelta = area;
        rect.anchoredPosition = position;
        return child;
    }
}
