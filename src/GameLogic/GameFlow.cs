using Tovra.Engine;

/// <summary>
/// Leads the player from screen to screen: home, a run, its result, and home or another run. Screens and the run tell
/// each other what happens through the notification centre; the flow keeps the level and the bot settings.
/// </summary>
public sealed class GameFlow : Script
{
    private const float AutoplayStartDelay = 1f;
    private const float DailyReadSeconds = 2.5f;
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

    /// <summary>The tutorial, daily rewards, power-ups, missions and revives the package describes.</summary>
    public Progression Progression { get; private set; } = Progression.Default;

    /// <summary>The build setting that turns the first run's tutorial off ("off"); a studio's test builds and tests use it.</summary>
    public const string TutorialSetting = "game.tutorial";

    /// <summary>The build setting that turns the daily reward off ("off"), as for the tutorial.</summary>
    public const string DailyRewardSetting = "game.dailyReward";

    /// <summary>The preference that records the tutorial as done; Settings clears it to play the tutorial again.</summary>
    public const string TutorialDoneKey = "Runner.TutorialDone";

    /// <summary>The missions finished by the last run, for its result screen.</summary>
    public IReadOnlyList<MissionRules> MissionsJustDone { get; private set; } = [];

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
    public static GameFlow Begin(RunnerLevel? level, string? levelProblem, AutoplaySettings? autoplay, Progression? progression = null, string? progressionProblem = null)
    {
        var flow = new SceneObject("GameFlow").AddComponent<GameFlow>();
        flow.Progression = progression ?? Progression.Default;
        if (progressionProblem is not null)
        {
            Log.Warning("Runner===" + progressionProblem + "; the built-in rewards and missions apply");
        }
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
        // The host's pause menu offers Restart and Home; it knows no game, so it asks by name.
        flow.pauseMenuObservers =
        [
            NotificationCenter.DefaultCenter.AddObserver(PauseMenuRestartEvent, () => { if (flow.Screen == GameScreen.Run) { flow.RestartRun(); } }),
            NotificationCenter.DefaultCenter.AddObserver(PauseMenuHomeEvent, () => { if (flow.Screen != GameScreen.Home) { flow.LeaveRun(); } }),
        ];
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
        if (!string.Equals(Tovra.Shell.BuildSettings.Get(DailyRewardSetting), "off", StringComparison.OrdinalIgnoreCase)
            && DailyReward.Offer(Progression, GameClock.Today) is { } day)
        {
            home.ShowDailyReward(day);
        }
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
        var powerUps = new RunPowerUps(Progression, kind => PowerUpStore.Upgrades(kind, Progression));
        var tutorial = WantsTutorial ? Progression.Tutorial : null;
        var simulation = new RunSimulation(Level, seed, powerUps, tutorial);
        if (tutorial is not null)
        {
            Log.Info("Runner===tutorial begins: " + string.Join(", ", tutorial.Moves).ToLowerInvariant());
        }
        // Power-ups from daily rewards start the next run, one of each kind.
        foreach (var kind in Enum.GetValues<PowerUpKind>())
        {
            if (PowerUpStore.Stock(kind) > 0 && Progression.PowerUp(kind) is not null && PowerUpStore.TakeStock(kind))
            {
                simulation.StartPowerUp(kind);
                Log.Info("Runner===power-up from the stock: " + PowerUpStore.Describe(kind));
            }
        }
        run = RunScreen.Begin(this, simulation, Autoplay);
        Enter(GameScreen.Run);
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_GAME_INIT_COMPLETE);
    }

    /// <summary>The run ended: its coins and best go to the preferences, the result screen shows.</summary>
    public void EndRun(RunSimulation finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        var isBest = GameProgress.Record(finished.Score, finished.Coins);
        LastRun = (finished.Score, finished.Coins);
        if (finished.Tutorial is { Current: null } && Preferences.GetInt(TutorialDoneKey) == 0)
        {
            Preferences.SetInt(TutorialDoneKey, 1);
            Preferences.Save();
        }
        MissionsJustDone = MissionBook.Record(Progression, RunTally.Of(finished));
        Leaderboard.Add(Progression.BoardSize, finished.Score, (long)finished.Distance, GameClock.Today);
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

    /// <summary>True when the next run begins with the tutorial: it has not been played through, and the build allows it.</summary>
    public bool WantsTutorial => Preferences.GetInt(TutorialDoneKey) == 0
        && !string.Equals(Tovra.Shell.BuildSettings.Get(TutorialSetting), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Plays the tutorial again on the next run, as Settings offers.</summary>
    public static void ReplayTutorial()
    {
        Preferences.SetInt(TutorialDoneKey, 0);
        Preferences.Save();
        Log.Info("Runner===the tutorial plays again on the next run");
    }

    /// <summary>Restarts the run, as the pause menu's Restart does; the run so far keeps its coins.</summary>
    public void RestartRun()
    {
        KeepRunCoins();
        Log.Info("Runner===run restarted");
        StartRun();
    }

    /// <summary>Leaves the run for the home screen, as the pause menu's Home does; the run so far keeps its coins.</summary>
    public void LeaveRun()
    {
        KeepRunCoins();
        Log.Info("Runner===run left for home");
        ShowHome();
    }

    private void KeepRunCoins()
    {
        if (Screen == GameScreen.Run && run && run!.Simulation is { Coins: > 0 } left && !run.HasEnded)
        {
            GameProgress.Record(0, left.Coins);
        }
    }

    /// <summary>The build setting that lets the bot press Share on the result screen.</summary>
    public const string BotSharesSetting = Tovra.Shell.SettingKeys.ShareBotPresses;

    /// <summary>What the host's pause menu posts for its Restart and Home buttons.</summary>
    public const string PauseMenuRestartEvent = "PauseMenuRestart";

    public const string PauseMenuHomeEvent = "PauseMenuHome";

    private ulong[] pauseMenuObservers = [];

    protected override void OnDestroy()
    {
        foreach (var id in pauseMenuObservers)
        {
            NotificationCenter.DefaultCenter.RemoveObserver(id);
        }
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
            // As a person would: Back first, the wardrobe, the settings and the upgrades hide the Start button.
            home!.CloseCovers();
            if (home.DailyPanel is { } daily && daily.IsOpen)
            {
                // A moment to look at the streak, as a person would.
                yield return new WaitForSeconds(DailyReadSeconds);
                Log.Info("Runner===autoplay takes the daily reward");
                daily.Claim();
                yield return new WaitForSeconds(AutoplayStartDelay);
            }
            Log.Info("Runner===autoplay presses Start");
            if (home && home.StartButton is { } start)
            {
                WidgetKit.Click(start);
            }
        }
    }
}
