using Tovra.Engine;

/// <summary>
/// Leads the player from screen to screen: home, a run, its result, and home or another run. Screens and the run tell
/// each other what happens through the notification centre; the flow keeps the level and the bot settings.
/// </summary>
public sealed class GameFlow : Script
{
    private const float AutoplayStartDelay = 1f;
    private readonly HashSet<GameScreen> reached = [];
    private HomeScreen? home;
    private RunScreen? run;
    private ResultScreen? result;
    private int runCount;

    private static GameFlow? current;

    /// <summary>The running flow; null before the game starts and once its object is gone.</summary>
    public static GameFlow? Current
    {
        get => current is not null && current ? current : null;
        private set => current = value;
    }

    public RunnerLevel Level { get; private set; } = RunnerLevel.Default;

    /// <summary>Why the package's level was not used, when it was not.</summary>
    public string? LevelProblem { get; private set; }

    public AutoplaySettings? Autoplay { get; private set; }

    public GameScreen Screen { get; private set; }

    /// <summary>Every screen shown so far.</summary>
    public IReadOnlyCollection<GameScreen> Reached => reached;

    public HomeScreen? Home => home;

    public RunScreen? Run => run;

    public ResultScreen? Result => result;

    /// <summary>The score and coins of the last finished run.</summary>
    public (int Score, int Coins)? LastRun { get; private set; }

    /// <summary>Starts the game on the home screen with a level (or the reason the package's level could not be read).</summary>
    public static GameFlow Begin(RunnerLevel? level, string? levelProblem, AutoplaySettings? autoplay)
    {
        var flow = new SceneObject("GameFlow").AddComponent<GameFlow>();
        flow.sceneObject.AddComponent<GameSounds>();
        flow.Level = level ?? RunnerLevel.Default;
        flow.LevelProblem = level is null ? levelProblem ?? "no level data" : null;
        flow.Autoplay = autoplay;
        if (flow.LevelProblem is not null)
        {
            Log.Warning("Runner===" + flow.LevelProblem + "; the built-in level is played");
        }
        else
        {
            // Which level the road draws from, item by item, so a pattern changed in the package can be seen arriving.
            Log.Info("Runner===level of the package: " + Describe(flow.Level));
        }
        Current = flow;
        HideBootScreens();
        flow.ShowHome();
        return flow;
    }

    /// <summary>The level in one line: each pattern's name with its items' kinds and lanes.</summary>
    public static string Describe(RunnerLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var patterns = level.Patterns.Select(pattern =>
            "\"" + pattern.Name + "\" (" + string.Join(", ", pattern.Items.Select(item =>
                item.Kind.ToString().ToLowerInvariant() + " " + item.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture))) + ")");
        return level.Patterns.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " patterns, " + string.Join(", ", patterns);
    }

    public void ShowHome()
    {
        CloseAll();
        home = HomeScreen.Show(this);
        Enter(GameScreen.Home);
        if (Autoplay is not null && runCount == 0)
        {
            StartCoroutine(PressStartSoon());
        }
    }

    public void StartRun()
    {
        CloseAll();
        var seed = Autoplay?.Seed ?? AutoplaySettings.SeedFromBuildSettings() ?? Environment.TickCount;
        runCount++;
        run = RunScreen.Begin(this, new RunSimulation(Level, seed), Autoplay);
        Enter(GameScreen.Run);
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_GAME_INIT_COMPLETE);
    }

    /// <summary>The run ended: its coins and best go to the preferences, the result screen shows.</summary>
    public void EndRun(RunSimulation finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        var isBest = GameProgress.Record(finished.Score, finished.Coins);
        LastRun = (finished.Score, finished.Coins);
        Log.Info($"Runner===run over: score {finished.Score}, coins {finished.Coins}, distance {(int)finished.Distance} m, enemies {finished.Enemies}, fevers {finished.Fevers}{(isBest ? ", a new best" : "")}");
        Log.Info("Runner===patterns drawn: " + string.Join(", ", finished.Level.Patterns
            .Select((pattern, index) => (pattern.Name, Count: finished.PatternDraws[index]))
            .Where(drawn => drawn.Count > 0)
            .Select(drawn => "\"" + drawn.Name + "\" " + drawn.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_GOTO_RESULT);
        // The run's world stays behind the result screen, in its result arrangement.
        Player.IS_IN_RESULT = true;
        run?.ShowResultArrangement();
        result = ResultScreen.Show(this, finished, isBest);
        Enter(GameScreen.Result);
        if (isBest)
        {
            NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_NEW_RECORD_SHOW);
        }
        if (Autoplay is not null && string.Equals(Tovra.Shell.BuildSettings.Get(BotSharesSetting), "true", StringComparison.OrdinalIgnoreCase))
        {
            StartCoroutine(PressShareSoon());
        }
    }

    /// <summary>The build setting that lets the bot press Share on the result screen.</summary>
    public const string BotSharesSetting = Tovra.Shell.SettingKeys.ShareBotPresses;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    // The boot's screens have done their work once the game runs; the run's world must not lie under them.
    private static void HideBootScreens()
    {
        if (SceneObject.Find("Boot")?.transform.Find("Canvas") is { } bootCanvas)
        {
            bootCanvas.sceneObject.SetActive(false);
        }
    }

    private void Enter(GameScreen screen)
    {
        Screen = screen;
        reached.Add(screen);
        Log.Info("Runner===screen " + screen.ToString().ToLowerInvariant());
    }

    private void CloseAll()
    {
        Player.IS_IN_RESULT = false;
        if (home)
        {
            Destroy(home!.sceneObject);
        }
        if (run)
        {
            run!.Close();
        }
        if (result)
        {
            Destroy(result!.sceneObject);
        }
        home = null;
        run = null;
        result = null;
    }

    private System.Collections.IEnumerator PressShareSoon()
    {
        yield return new WaitForSeconds(AutoplayStartDelay);
        if (Screen == GameScreen.Result && result && result!.ShareButton is { } share)
        {
            Log.Info("Runner===autoplay presses Share");
            WidgetKit.Click(share);
        }
    }

    private System.Collections.IEnumerator PressStartSoon()
    {
        yield return new WaitForSeconds(AutoplayStartDelay);
        if (Screen == GameScreen.Home && home)
        {
            if (home!.IsWardrobeOpen)
            {
                // As a person would: Back first, the wardrobe hides the Start button.
                home.ToggleWardrobe();
            }
            Log.Info("Runner===autoplay presses Start");
            if (home.StartButton is { } start)
            {
                WidgetKit.Click(start);
            }
        }
    }
}
