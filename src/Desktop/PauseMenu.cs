/*
 * Builds a pause overlay in code and holds game time at zero while it shows. Create makes the
 * object tree once, inactive; after that Open, Close and Toggle only switch the root object's
 * active flag, which is also the record of whether the menu is open. Open saves the time scale and
 * Close puts it back, so the two work as a pair. The Continue button calls Close, while Quit asks
 * the application to quit and leaves the menu and the time scale as they are.
 */
using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>
/// The small menu that Esc opens in the window: Continue and Quit over a dimmed game. Game time stands still
/// while it is open.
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

    /// <summary>Builds the menu, hidden, on a canvas above every other one; it survives scene changes.</summary>
    public static PauseMenu Create()
    {
        var root = new SceneObject("PauseMenu");
        // Switched off before the components are added, so the menu does not show half built and
        // IsOpen starts out false.
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 1000;
        root.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        root.AddComponent<Image>().color = Dim;
        var menu = root.AddComponent<PauseMenu>();
        var panel = Child(root, "Panel", Vector2.zero, new Vector2(480f, 300f));
        panel.AddComponent<Image>().color = Panel;
        Label(panel, "Title", Word("PauseMenuTitle", "Paused"), 40, Bright, new Vector2(0f, 90f), new Vector2(440f, 60f));
        menu.ContinueButton = MenuButton(panel, "Continue", Word("PauseMenuContinue", "Continue"), new Vector2(0f, 0f), menu.Close);
        menu.QuitButton = MenuButton(panel, "Quit", Word("PauseMenuQuit", "Quit"), new Vector2(0f, -90f), Quit);
        EngineObject.DontDestroyOnLoad(root);
        return menu;
    }

    public void Open()
    {
        // A second Open would save the 0 set by the first one, and Close would then leave the game
        // frozen.
        if (IsOpen)
        {
            return;
        }
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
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

    private static Button MenuButton(SceneObject parent, string name, string caption, Vector2 position, Action press)
    {
        var buttonObject = Child(parent, name, position, new Vector2(300f, 70f));
        var image = buttonObject.AddComponent<Image>();
        image.color = Accent;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => press());
        Label(buttonObject, "Caption", caption, 30, Dark, Vector2.zero, new Vector2(300f, 70f));
        return button;
    }

    private static void Label(SceneObject parent, string name, string text, int size, Color color, Vector2 position, Vector2 area)
    {
        var label = Child(parent, name, position, area).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        // A button's caption covers its whole image, so it must not catch the pointer in the
        // button's place.
        label.raycastTarget = false;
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
