using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>
/// The small menu that Esc opens in the window: Continue, Restart, Home and Quit over a dimmed game. Game time stands
/// still while it is open. The host knows no game: Restart and Home are posted by name for the game to answer, and the
/// captions are read again from the boot's text table each time the menu opens, so a language chosen in the game's
/// settings shows at once.
/// </summary>
public sealed class PauseMenu : Script
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.14f, 0.16f, 0.22f, 1f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.16f, 1f);
    private static readonly Color Bright = new(0.92f, 0.93f, 0.96f, 1f);
    private static readonly Color Dark = new(0.06f, 0.07f, 0.1f, 1f);

    /// <summary>
    /// Written by Open and read by Close: a game running at 0.5 goes to 0 and comes back to 0.5,
    /// not to 1.
    /// </summary>
    private float timeScaleBefore = 1f;

    /// <summary>True while the menu shows.</summary>
    public bool IsOpen => sceneObject.activeSelf;

    /// <summary>The menu's buttons, for keys and tests.</summary>
    public Button? ContinueButton { get; private set; }

    public Button? QuitButton { get; private set; }

    public Button? RestartButton { get; private set; }

    public Button? HomeButton { get; private set; }

    /// <summary>What Restart and Home post, by name, for the game to answer.</summary>
    public const string RestartEvent = "PauseMenuRestart";

    public const string HomeEvent = "PauseMenuHome";

    private readonly List<(Text Label, string Key, string English)> captions = [];

    /// <summary>Builds the menu, hidden, on a canvas above every other one; it survives scene changes.</summary>
    public static PauseMenu Create()
    {
        var root = new SceneObject("PauseMenu");
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        root.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        root.AddComponent<Image>().color = Dim;
        var menu = root.AddComponent<PauseMenu>();
        var panel = Child(root, "Panel", Vector2.zero, new Vector2(480f, 500f));
        panel.AddComponent<Image>().color = Panel;
        menu.captions.Add((Label(panel, "Title", Word("PauseMenuTitle", "Paused"), 40, Bright, new Vector2(0f, 185f), new Vector2(440f, 60f)), "PauseMenuTitle", "Paused"));
        menu.ContinueButton = menu.MenuButton(panel, "Continue", "PauseMenuContinue", "Continue", new Vector2(0f, 95f), menu.Close);
        menu.RestartButton = menu.MenuButton(panel, "Restart", "PauseMenuRestart", "Restart", new Vector2(0f, 5f), () => menu.CloseAndPost(RestartEvent));
        menu.HomeButton = menu.MenuButton(panel, "Home", "PauseMenuHome", "Home", new Vector2(0f, -85f), () => menu.CloseAndPost(HomeEvent));
        menu.QuitButton = menu.MenuButton(panel, "Quit", "PauseMenuQuit", "Quit", new Vector2(0f, -175f), Quit);
        EngineObject.DontDestroyOnLoad(root);
        return menu;
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        foreach (var (label, key, english) in captions)
        {
            label.text = Word(key, english);
        }
        sceneObject.SetActive(true);
        Log.Info("Tovra===paused (Esc continues)");
    }

    public void Close()
    {
        // On a hidden menu, going on would overwrite the current time scale with an old saved one.
        if (!IsOpen)
        {
            return;
        }
        sceneObject.SetActive(false);
        Time.timeScale = timeScaleBefore;
        Log.Info("Tovra===continued");
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    // Game time goes on first, so the game's answer (a new run, the home screen) starts on a running clock.
    private void CloseAndPost(string eventName)
    {
        Close();
        Log.Info("Tovra===" + (eventName == RestartEvent ? "restart" : "home") + " from the pause menu");
        NotificationCenter.DefaultCenter.PostNotification(eventName, null);
    }

    private static void Quit()
    {
        Log.Info("Tovra===quit from the pause menu");
        Application.Quit();
    }

    // The boot text of the key in the player's language; the English word before the boot made its table.
    private static string Word(string key, string english)
    {
        // With no table or no text the key itself comes back, and a text equal to its key counts
        // as untranslated: "PauseMenuQuit" without a table gives "Quit".
        var text = LocalizationDataConfig.Shared?.GetLanguage(key) ?? key;
        return text == key ? english : text;
    }

    private Button MenuButton(SceneObject parent, string name, string key, string english, Vector2 position, Action press)
    {
        var caption = Word(key, english);
        var buttonObject = Child(parent, name, position, new Vector2(300f, 70f));
        var image = buttonObject.AddComponent<Image>();
        image.color = Accent;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => press());
        captions.Add((Label(buttonObject, "Caption", caption, 30, Dark, Vector2.zero, new Vector2(300f, 70f)), key, english));
        return button;
    }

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
