/*
 * Builds the home screen in one call to Show: it makes an inactive root, fills it with labels and
 * buttons, adds the hidden language panel and only then activates the root. Texts, coins and best
 * score are read once during that build, so a change of language goes through the flow, which
 * shows the home screen anew. The welcome label, background and panel are kept in fields because
 * they change after the build: package content can arrive late, and the panel is toggled. Starting
 * a run is handed to the flow as well.
 */
using System.Globalization;
using Tovra.Engine;

/// <summary>
/// The game's first screen: the title, Start, the best score and the coins kept so far, the settings with the choice
/// of the twelve languages, and Quit. The package's welcome text and picture show on it once loaded.
/// </summary>
public sealed class HomeScreen : Script
{
    private Text? welcome;
    private RawImage? background;
    private SceneObject? languages;

    /// <summary>Presses of the start button so far.</summary>
    public int Starts { get; private set; }

    public Button? StartButton { get; private set; }

    /// <summary>The language panel's buttons, in the order of <see cref="GameTexts.Languages"/>.</summary>
    public IReadOnlyList<Button> LanguageButtons { get; private set; } = [];

    /// <summary>Builds the screen above the boot screens.</summary>
    public static HomeScreen Show(GameFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var root = UiKit.Screen("HomeScreen", 10, UiKit.Backdrop);
        // Stays inactive until everything is in place, so a half-built screen does not show.
        root.SetActive(false);
        var screen = root.AddComponent<HomeScreen>();
        var backgroundObject = UiKit.Child(root, "Background", Vector2.zero, Vector2.zero);
        backgroundObject.GetComponent<RectTransform>()!.Stretch(Vector2.zero, Vector2.zero);
        screen.background = backgroundObject.AddComponent<RawImage>();
        // Transparent while there is no picture; SetBackground sets the texture and raises the
        // alpha to 0.35 together.
        screen.background.color = Color.clear;
        // The picture stretches over the whole screen, so it must not take presses meant for the
        // buttons.
        screen.background.raycastTarget = false;
        // A picture loaded before this screen is applied here; a later one has to come through
        // SetBackground.
        if (GameInitialize.Background is { } picture)
        {
            screen.SetBackground(picture);
        }

        UiKit.Label(root, "Title", "TOVRA", 120, UiKit.Accent, new Vector2(0f, 210f), new Vector2(900f, 140f));
        UiKit.Label(root, "Subtitle", GameTexts.Get("Subtitle"), 34, UiKit.Bright, new Vector2(0f, 120f), new Vector2(1000f, 50f));
        screen.welcome = UiKit.Label(root, "Welcome", GameInitialize.Welcome ?? "", 22, UiKit.Faint, new Vector2(0f, 75f), new Vector2(1100f, 36f));
        // The invariant culture keeps the digits the same whatever the system's regional settings.
        var best = GameProgress.Best.ToString(CultureInfo.InvariantCulture);
        var coins = GameProgress.Coins.ToString(CultureInfo.InvariantCulture);
        UiKit.Label(root, "Best", GameTexts.Get("Best") + "  " + best, 30, UiKit.Bright, new Vector2(-160f, 20f), new Vector2(300f, 44f));
        UiKit.Label(root, "Coins", GameTexts.Get("Coins") + "  " + coins, 30, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(160f, 20f), new Vector2(300f, 44f));
        screen.StartButton = UiKit.Button(root, "Start", GameTexts.Get("Start"), new Vector2(0f, -70f), new Vector2(320f, 84f), () => screen.OnStart(flow));
        UiKit.Button(root, "Settings", GameTexts.Get("Settings"), new Vector2(-110f, -170f), new Vector2(200f, 60f), screen.ToggleLanguages, UiKit.Faint);
        UiKit.Button(root, "Quit", GameTexts.Get("Quit"), new Vector2(110f, -170f), new Vector2(200f, 60f), Application.Quit, UiKit.Faint);
        UiKit.Label(root, "Controls", GameTexts.Get("Controls"), 20, UiKit.Faint, new Vector2(0f, -250f), new Vector2(1200f, 30f));
        if (flow.LevelProblem is not null)
        {
            UiKit.Label(root, "LevelProblem", GameTexts.Get("LevelFallback"), 22, new Color(1f, 0.45f, 0.4f, 1f), new Vector2(0f, -300f), new Vector2(1200f, 30f));
        }
        // Comes after the other controls because the panel overlaps them: 430 units high around y
        // = -20, it spans 195 down to -235, which takes in Start and Settings.
        screen.languages = screen.BuildLanguages(flow);
        root.SetActive(true);
        return screen;
    }

    /// <summary>Shows the welcome text that travels in the resource package.</summary>
    public void SetWelcome(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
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
            background.color = new Color(1f, 1f, 1f, 0.35f);
        }
    }

    /// <summary>Stores <paramref name="language"/> as the player's language and builds the screen again in it.</summary>
    public static void ChooseLanguage(GameFlow flow, SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(flow);
        // Stored before ShowHome, since the new screen reads its texts while it is being built.
        GameLanguageIP.SetPlayerLanguage(language.ToString());
        Log.Info("Runner===language " + language);
        flow.ShowHome();
    }

    private void OnStart(GameFlow flow)
    {
        // Counted per screen instance, and before StartRun, so the press counts whatever the flow
        // then does with this screen.
        Starts++;
        Log.Info("HomeScreen===start pressed");
        flow.StartRun();
    }

    /// <summary>
    /// Shared by Settings and Back, so either one flips the panel's current state.
    /// </summary>
    private void ToggleLanguages()
    {
        if (languages is not null)
        {
            languages.SetActive(!languages.activeSelf);
        }
    }

    private SceneObject BuildLanguages(GameFlow flow)
    {
        var panel = UiKit.Child(sceneObject, "Languages", new Vector2(0f, -20f), new Vector2(760f, 430f));
        var image = panel.AddComponent<Image>();
        image.color = UiKit.Panel;
        UiKit.Label(panel, "Heading", GameTexts.Get("Language"), 30, UiKit.Bright, new Vector2(0f, 175f), new Vector2(700f, 50f));
        var buttons = new List<Button>();
        for (var i = 0; i < GameTexts.Languages.Count; i++)
        {
            // A local per pass gives each button's handler its own language; capturing i instead
            // would leave them all with its final value.
            var language = GameTexts.Languages[i];
            // Three columns 240 apart and rows 70 apart, by whole-number division: index 4 is
            // column 1, row 1, at (0, 30). Index 11 lands at (240, -110); a thirteenth language
            // would start a row at y = -180, on top of Back.
            var position = new Vector2(-240f + (i % 3 * 240f), 100f - (i / 3 * 70f));
            var current = GameTexts.Current == language;
            // Each name is fetched in its own language, so players can find theirs whatever the
            // current one is.
            buttons.Add(UiKit.Button(panel, language.ToString(), GameTexts.In(language, "LanguageName"), position, new Vector2(220f, 56f),
                () => ChooseLanguage(flow, language), current ? UiKit.Accent : UiKit.Bright));
        }
        UiKit.Button(panel, "Back", GameTexts.Get("Back"), new Vector2(0f, -180f), new Vector2(200f, 50f), ToggleLanguages, UiKit.Faint);
        LanguageButtons = buttons;
        panel.SetActive(false);
        return panel;
    }
}
