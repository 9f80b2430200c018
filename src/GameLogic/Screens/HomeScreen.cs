using System.Globalization;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;
using Tovra.Widgets;

/// <summary>
/// The game's first screen: the title, Start, the best score and the coins kept so far, the settings with the choice
/// of the twelve languages, and Quit. The package's welcome text and picture show on it once loaded.
/// </summary>
public sealed class HomeScreen : Script
{
    /// <summary>
    /// The build setting that opens the wardrobe when the home screen first appears ("true"); the desktop host's
    /// <c>--wardrobe</c> sets it.
    /// </summary>
    public const string OpenWardrobeSetting = Tovra.Shell.SettingKeys.GameOpenWardrobe;

    private static bool wardrobeOpenedOnce;
    private UILabel? welcome;
    private UITexture? background;
    private SceneObject? languages;
    private SceneObject? menu;
    private static readonly Vector3 HomeCoinsPlace = new(160f, 20f, 0f);
    private static readonly Vector3 WardrobeCoinsPlace = new(450f, 290f, 0f);
    private UILabel? coinsLabel;
    private HomeStage? stage;
    private int fittedWidth;
    private int fittedHeight;

    static HomeScreen() => EngineState.OnReset(static () => wardrobeOpenedOnce = false);

    /// <summary>Presses of the start button so far.</summary>
    public int Starts { get; private set; }

    public UIButton? StartButton { get; private set; }

    /// <summary>The wardrobe, hidden until its button is pressed.</summary>
    public WardrobePanel? Wardrobe { get; private set; }

    /// <summary>The stage with the turning hero behind the screen.</summary>
    public HomeStage? Stage => stage;

    /// <summary>The language panel's buttons, in the order of <see cref="GameTexts.Languages"/>.</summary>
    public IReadOnlyList<UIButton> LanguageButtons { get; private set; } = [];

    /// <summary>Builds the screen above the boot screens, in the widget toolkit.</summary>
    public static HomeScreen Show(GameFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var panel = WidgetKit.Panel("HomeScreen", 10);
        panel.sceneObject.SetActive(false);
        var screen = panel.sceneObject.AddComponent<HomeScreen>();
        // The stage's camera clears to the backdrop colour: the hero turns behind the widgets.
        screen.stage = HomeStage.Build();
        // Over the hero, behind every other widget: a drag there turns the hero.
        var dragArea = WidgetKit.Widget<UITexture>(panel, "Hero drag area", new Vector2(450f, -20f), 300, 560, -10);
        dragArea.color = Color.clear;
        dragArea.raycastTarget = true;
        dragArea.sceneObject.AddComponent<HeroDragArea>().Rotation = screen.stage.Rotation;
        screen.background = WidgetKit.Widget<UITexture>(panel, "Background", Vector2.zero, 1280, 720, -9);
        screen.background.color = Color.clear;
        if (GameInitialize.Background is { } picture)
        {
            screen.SetBackground(picture);
        }

        WidgetKit.Label(panel, "Title", "TOVRA", 120, UiKit.Accent, new Vector2(0f, 210f));
        WidgetKit.Label(panel, "Subtitle", GameTexts.Get("Subtitle"), 34, UiKit.Bright, new Vector2(0f, 120f));
        screen.welcome = WidgetKit.Label(panel, "Welcome", GameTexts.Get("Welcome"), 22, UiKit.Faint, new Vector2(0f, 75f));
        var best = GameProgress.Best.ToString(CultureInfo.InvariantCulture);
        var coins = GameProgress.Coins.ToString(CultureInfo.InvariantCulture);
        WidgetKit.Label(panel, "Best", GameTexts.Get("Best") + "  " + best, 30, UiKit.Bright, new Vector2(-160f, 20f));
        screen.coinsLabel = WidgetKit.Label(panel, "Coins", GameTexts.Get("Coins") + "  " + coins, 30, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(HomeCoinsPlace.x, HomeCoinsPlace.y));
        screen.StartButton = WidgetKit.Button(panel, "Start", GameTexts.Get("Start"), new Vector2(0f, -70f), 320, 84, () => screen.OnStart(flow));
        var side = GameTexts.IsRightToLeft ? -1f : 1f;
        WidgetKit.Button(panel, "Settings", GameTexts.Get("Settings"), new Vector2(-330f * side, -170f), 200, 60, screen.ToggleLanguages, UiKit.Faint);
        screen.WardrobeButton = WidgetKit.Button(panel, "WardrobeButton", GameTexts.Get("Wardrobe"), new Vector2(-110f * side, -170f), 200, 60, screen.ToggleWardrobe, UiKit.Faint);
        screen.UpgradesButton = WidgetKit.Button(panel, "UpgradesButton", GameTexts.Get("Upgrades"), new Vector2(110f * side, -170f), 200, 60, screen.ToggleUpgrades, UiKit.Faint);
        WidgetKit.Button(panel, "Quit", GameTexts.Get("Quit"), new Vector2(330f * side, -170f), 200, 60, Application.Quit, UiKit.Faint);
        screen.MissionsPanel = HomePanels.Missions(panel, flow.Progression, new Vector2(-450f, 232f));
        screen.BoardPanel = HomePanels.Board(panel, flow.Progression, new Vector2(-450f, 148f));
        Log.Info("Runner===missions: " + string.Join("; ", MissionBook.Current(flow.Progression)
            .Select(e => MissionBook.Describe(e.Mission) + " " + e.Progress.ToString(CultureInfo.InvariantCulture) + "/" + e.Mission.Target.ToString(CultureInfo.InvariantCulture))));
        WidgetKit.Label(panel, "Controls", GameTexts.Get("Controls"), 22, UiKit.Faint, new Vector2(0f, -250f));
        if (flow.LevelProblem is not null)
        {
            WidgetKit.Label(panel, "LevelProblem", GameTexts.Get("LevelFallback"), 22, new Color(1f, 0.45f, 0.4f, 1f), new Vector2(0f, -300f));
        }
        if (WardrobeCatalog.Problem is not null)
        {
            WidgetKit.Label(panel, "WardrobeProblem", GameTexts.Get("WardrobeFallback"), 22, new Color(1f, 0.45f, 0.4f, 1f), new Vector2(0f, flow.LevelProblem is null ? -300f : -330f));
        }
        screen.menu = GatherMenu(panel, screen.coinsLabel);
        screen.languages = screen.BuildLanguages(flow, panel);
        screen.Wardrobe = WardrobePanel.Build(panel, screen.stage);
        screen.Wardrobe.CoinsChanged += screen.ShowCoins;
        screen.Upgrades = UpgradesPanel.Build(panel, flow.Progression);
        screen.Upgrades.CoinsChanged += screen.ShowCoins;
        screen.panel = panel;
        screen.flow = flow;
        panel.sceneObject.SetActive(true);
        return screen;
    }

    private UIPanel? panel;
    private GameFlow? flow;

    public UIButton? UpgradesButton { get; private set; }

    /// <summary>The power-up upgrades, hidden until their button is pressed.</summary>
    public UpgradesPanel? Upgrades { get; private set; }

    /// <summary>The daily reward's panel while one is offered.</summary>
    public DailyRewardPanel? DailyPanel { get; private set; }

    public SceneObject? MissionsPanel { get; private set; }

    public SceneObject? BoardPanel { get; private set; }

    /// <summary>Offers the daily reward of streak day <paramref name="day"/> over the screen.</summary>
    public void ShowDailyReward(int day)
    {
        if (panel is null || flow is null)
        {
            return;
        }
        DailyPanel = DailyRewardPanel.Build(panel, flow.Progression, day, () => ShowCoins(GameProgress.Coins));
    }

    /// <summary>Closes whatever covers the menu: the wardrobe, the settings, the upgrades.</summary>
    public void CloseCovers()
    {
        if (IsWardrobeOpen)
        {
            ToggleWardrobe();
        }
        languages?.SetActive(false);
        if (Upgrades is { IsOpen: true })
        {
            Upgrades.Toggle();
        }
        ShowMenuUnlessWardrobe();
    }

    /// <summary>Opens or closes the power-up upgrades.</summary>
    public void ToggleUpgrades() => Upgrades?.Toggle();

    public UIButton? WardrobeButton { get; private set; }

    /// <summary>The settings panel with the languages, hidden until Settings is pressed.</summary>
    public SceneObject? LanguagePanel => languages;

    /// <summary>Opens or closes the wardrobe.</summary>
    public void ToggleWardrobe()
    {
        if (Wardrobe is not null)
        {
            var open = !Wardrobe.sceneObject.activeSelf;
            Wardrobe.sceneObject.SetActive(open);
            ShowMenuUnlessWardrobe();
            if (open)
            {
                Log.Info("Runner===screen wardrobe");
            }
        }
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
        GameLanguageIP.SetPlayerLanguage(language.ToString());
        Log.Info("Runner===language " + language);
        flow.ShowHome();
    }

    // On a tall screen the whole screen shrinks so its full width stays in the window.
    protected override void Update()
    {
        ShowMenuUnlessWardrobe();
        if (Screen.width == fittedWidth && Screen.height == fittedHeight)
        {
            return;
        }
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        var fit = IpxConfigData.LayoutFit(fittedWidth, fittedHeight);
        transform.localScale = new Vector3(fit, fit, 1f);
    }

    // The host may ask for the wardrobe as the game first comes home (a screenshot of it, a look at the shop).
    protected override void Start()
    {
        if (!wardrobeOpenedOnce && string.Equals(BuildSettings.Get(OpenWardrobeSetting), "true", StringComparison.OrdinalIgnoreCase))
        {
            wardrobeOpenedOnce = true;
            ToggleWardrobe();
        }
    }

    protected override void OnDestroy()
    {
        if (stage)
        {
            Destroy(stage!.sceneObject);
        }
    }

    private void ShowCoins(long coins)
    {
        if (coinsLabel is not null)
        {
            coinsLabel.text = GameTexts.Get("Coins") + "  " + coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnStart(GameFlow flow)
    {
        Starts++;
        Log.Info("HomeScreen===start pressed");
        flow.StartRun();
    }

    /// <summary>Whether the wardrobe is open.</summary>
    public bool IsWardrobeOpen => Wardrobe is not null && Wardrobe.sceneObject.activeSelf;

    // The wardrobe covers the menu: its buttons would show through and take presses beside the wardrobe. The
    // wardrobe's own Back closes it without telling the screen, so this runs every frame too.
    private void ShowMenuUnlessWardrobe()
    {
        // The settings and the upgrades cover the menu as the wardrobe does: its buttons would show through them.
        var covered = IsWardrobeOpen || (languages is not null && languages.activeSelf) || (Upgrades is not null && Upgrades.IsOpen);
        if (menu is not null && menu.activeSelf == covered)
        {
            menu.SetActive(!covered);
            if (coinsLabel is not null)
            {
                // Over the hero while shopping, clear of the models the wardrobe stands beside him.
                coinsLabel.transform.localPosition = IsWardrobeOpen ? WardrobeCoinsPlace : HomeCoinsPlace;
            }
        }
    }

    // Everything built so far but the coins (the wardrobe spends them), the background and the hero's drag area goes
    // under one object that is hidden while the wardrobe is open.
    private static SceneObject GatherMenu(UIPanel panel, UILabel? coins)
    {
        var holder = new SceneObject("Menu");
        var children = new List<Transform>();
        for (var i = 0; i < panel.transform.childCount; i++)
        {
            var child = panel.transform.GetChild(i);
            if (child.name is not ("Background" or "Hero drag area") && (coins is null || child != coins.transform))
            {
                children.Add(child);
            }
        }
        holder.transform.SetParent(panel.transform, worldPositionStays: false);
        foreach (var child in children)
        {
            child.SetParent(holder.transform, worldPositionStays: true);
        }
        return holder;
    }

    private static void ReplayTutorial(SceneObject settings)
    {
        GameFlow.ReplayTutorial();
        if (settings.transform.Find("ReplayTutorial")?.GetComponentInChildren<UILabel>(includeInactive: true) is { } caption)
        {
            caption.text = GameTexts.Get("TutorialNext");
        }
    }

    private void ToggleLanguages()
    {
        if (languages is not null)
        {
            languages.SetActive(!languages.activeSelf);
        }
    }

    private SceneObject BuildLanguages(GameFlow flow, UIPanel panel)
    {
        var holder = new SceneObject("Languages");
        holder.transform.SetParent(panel.transform, worldPositionStays: false);
        var box = WidgetKit.Box(panel, "Panel", UiKit.Panel, new Vector2(0f, -20f), 760, 430, 20);
        // The panel takes the pointer: a press beside its buttons must not reach Start or the wardrobe under it.
        box.raycastTarget = true;
        box.transform.SetParent(holder.transform, worldPositionStays: true);
        var heading = WidgetKit.Label(panel, "Heading", GameTexts.Get("Language"), 30, UiKit.Bright, new Vector2(0f, 155f), 21);
        heading.transform.SetParent(holder.transform, worldPositionStays: true);
        var buttons = new List<UIButton>();
        for (var i = 0; i < GameTexts.Languages.Count; i++)
        {
            var language = GameTexts.Languages[i];
            var position = new Vector2((GameTexts.IsRightToLeft ? -1f : 1f) * (-240f + (i % 3 * 240f)), 80f - (i / 3 * 70f));
            var current = GameTexts.Current == language;
            var button = WidgetKit.Button(panel, language.ToString(), GameTexts.In(language, "LanguageName"), position, 220, 56,
                () => ChooseLanguage(flow, language), current ? UiKit.Accent : UiKit.Bright, 22);
            button.transform.SetParent(holder.transform, worldPositionStays: true);
            buttons.Add(button);
        }
        var back = WidgetKit.Button(panel, "Back", GameTexts.Get("Back"), new Vector2(0f, -200f), 200, 50, ToggleLanguages, UiKit.Faint, 22);
        back.transform.SetParent(holder.transform, worldPositionStays: true);
        SoundToggles.Build(panel, holder.transform);
        var replay = WidgetKit.Button(panel, "ReplayTutorial", GameTexts.Get("ReplayTutorial"), new Vector2(0f, -140f), 300, 50, () => ReplayTutorial(holder), UiKit.Faint, 22);
        replay.transform.SetParent(holder.transform, worldPositionStays: true);
        LanguageButtons = buttons;
        holder.SetActive(false);
        return holder;
    }
}
