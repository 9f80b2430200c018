using System.Globalization;
using Tovra.Engine;

/// <summary>
/// A run on screen: the world, the HUD (distance, coins, score, fever), pause with Esc, and the input of a person
/// (arrows or WASD, Space, J, mouse swipes) or of the bot. The simulation advances in the engine's fixed steps, so a
/// seed gives the same run whatever the frame rate.
/// </summary>
public sealed class RunScreen : Script
{
    /// <summary>Seconds the crash shows before the result screen.</summary>
    public const float CrashSeconds = 1.2f;

    private readonly SwipeReader swipes = new();
    private GameFlow? flow;
    private AutoplaySettings? autoplay;
    private RunWorld? world;
    private RunEffects? effects;
    private Text? distanceLabel;
    private Text? coinsLabel;
    private Text? scoreLabel;
    private Text? feverLabel;
    private RectTransform? feverFill;
    private SceneObject? hud;
    private SceneObject? pausePage;
    private RunCommand pending;
    private float crashedFor;
    private bool ended;
    private bool hostPaused;
    private bool? hostPauseMenu;
    private (int Distance, int Coins, int Score) lastShown = (-1, -1, -1);

    /// <summary>What a person sees of the run; null before it begins.</summary>
    public RunWorld? World => world;

    public RunSimulation? Simulation { get; private set; }

    /// <summary>Seconds of run time so far (stands still while paused).</summary>
    public float RunSeconds { get; private set; }

    public bool IsPaused { get; private set; }

    public static RunScreen Begin(GameFlow flow, RunSimulation run, AutoplaySettings? autoplay)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(run);
        var root = new SceneObject("Run");
        var screen = root.AddComponent<RunScreen>();
        screen.flow = flow;
        screen.autoplay = autoplay;
        screen.Simulation = run;
        screen.world = new RunWorld(root, run);
        screen.effects = new RunEffects(screen.world, new BladeFlashes(root, GameInitialize.FlashDocument));
        screen.BuildHud();
        FeverLevels.SetFeverLevel(0);
        NotificationCenter.DefaultCenter.PostNotification(screen, NotificationConstant.INGAME_ON_GO);
        return screen;
    }

    /// <summary>Takes the run off the screen.</summary>
    public void Close()
    {
        if (hud)
        {
            Destroy(hud);
        }
        Destroy(sceneObject);
    }

    /// <summary>The result flash in front of the hero, the camera turned to face it, no HUD.</summary>
    public void ShowResultArrangement()
    {
        if (hud)
        {
            hud!.SetActive(false);
        }
        if (world is null || Simulation is null)
        {
            return;
        }
        world.FaceHero(Simulation);
        effects?.EndRun();
        BladeFlashes.ShowResult(world.HeroHolder.sceneObject, GameInitialize.FlashDocument);
    }

    /// <summary>Pauses or resumes the run, as Esc does.</summary>
    public void TogglePause()
    {
        IsPaused = !IsPaused;
        pausePage?.SetActive(IsPaused);
        NotificationCenter.DefaultCenter.PostNotification(this, IsPaused ? NotificationConstant.INGAME_PAUSE_PAGE_SHOW : NotificationConstant.INGAME_PAUSE_PAGE_HIDE);
        Log.Info(IsPaused ? "Runner===paused" : "Runner===resumed");
    }

    protected override void Update()
    {
        // The window host has a pause menu of its own on Esc, which stops game time; the run then only says it is paused.
        // The host makes its keys object before the game starts; looking once spares a walk of the whole scene each frame.
        var hostHasPauseMenu = hostPauseMenu ??= SceneObject.Find("DesktopKeys") is not null;
        if (!hostHasPauseMenu && Input.GetKeyDown(KeyCode.Escape) && !ended)
        {
            TogglePause();
        }
        if (hostHasPauseMenu && (Time.timeScale == 0f) != hostPaused)
        {
            hostPaused = Time.timeScale == 0f;
            NotificationCenter.DefaultCenter.PostNotification(this, hostPaused ? NotificationConstant.INGAME_PAUSE_PAGE_SHOW : NotificationConstant.INGAME_PAUSE_PAGE_HIDE);
        }
        if (IsPaused || autoplay is not null)
        {
            return;
        }
        var command = KeyCommand();
        if (command == RunCommand.None)
        {
            command = swipes.Read();
        }
        if (command != RunCommand.None)
        {
            pending = command;
        }
    }

    protected override void FixedUpdate()
    {
        if (Simulation is not { } run || IsPaused || ended || Time.timeScale == 0f)
        {
            return;
        }
        var seconds = Time.fixedDeltaTime;
        if (run.IsOver)
        {
            crashedFor += seconds;
            world!.Show(run, seconds);
            if (crashedFor >= CrashSeconds)
            {
                Finish(run);
            }
            return;
        }
        var command = autoplay is not null ? AutoPilot.Decide(run) : pending;
        pending = RunCommand.None;
        run.Step(seconds, command);
        RunSeconds += seconds;
        effects!.Handle(this, run);
        world!.Show(run, seconds);
        ShowHud(run);
        if (autoplay is not null && RunSeconds >= autoplay.Seconds && !run.IsOver)
        {
            Log.Info("Runner===autoplay time is up after " + RunSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
            Finish(run);
        }
    }

    // Leaving the game in the middle of a run keeps the coins it collected so far (the score does not count as a best).
    protected override void OnApplicationQuit()
    {
        if (!ended && Simulation is { Coins: > 0 } run)
        {
            ended = true;
            GameProgress.Record(0, run.Coins);
            Log.Info("Runner===the game closed during a run; its " + run.Coins + " coins are kept");
        }
    }

    private void Finish(RunSimulation run)
    {
        ended = true;
        flow!.EndRun(run);
    }

    private static RunCommand KeyCommand()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
        {
            return RunCommand.Left;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
        {
            return RunCommand.Right;
        }
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.Space))
        {
            return RunCommand.Jump;
        }
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S))
        {
            return RunCommand.Slide;
        }
        return Input.GetKeyDown(KeyCode.J) ? RunCommand.Strike : RunCommand.None;
    }

    private void BuildHud()
    {
        hud = UiKit.Screen("Hud", 20, Color.clear);
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        distanceLabel = UiKit.Label(hud, "Distance", "", 30, UiKit.Bright, new Vector2(24f, -18f), new Vector2(420f, 44f), topLeft, TextAnchor.MiddleLeft);
        coinsLabel = UiKit.Label(hud, "Coins", "", 30, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(24f, -64f), new Vector2(420f, 44f), topLeft, TextAnchor.MiddleLeft);
        scoreLabel = UiKit.Label(hud, "Score", "", 36, UiKit.Bright, new Vector2(-24f, -18f), new Vector2(420f, 48f), topRight, TextAnchor.MiddleRight);
        var top = new Vector2(0.5f, 1f);
        feverLabel = UiKit.Label(hud, "FeverLabel", GameTexts.Get("Fever"), 24, UiKit.Bright, new Vector2(0f, -14f), new Vector2(360f, 34f), top);
        UiKit.Box(hud, "FeverBar", new Color(0f, 0f, 0f, 0.45f), new Vector2(0f, -52f), new Vector2(360f, 22f), top);
        var fill = UiKit.Box(hud, "FeverFill", PostEffectFever.FeverColor, new Vector2(-180f, -52f), new Vector2(0f, 22f), top);
        feverFill = fill.GetComponent<RectTransform>();
        feverFill!.pivot = new Vector2(0f, 1f);
        feverFill.anchoredPosition = new Vector2(-180f, -52f);
        pausePage = UiKit.Child(hud, "Paused", Vector2.zero, new Vector2(520f, 200f));
        pausePage.AddComponent<Image>().color = UiKit.Panel;
        UiKit.Label(pausePage, "Title", GameTexts.Get("Paused"), 48, UiKit.Bright, new Vector2(0f, 30f), new Vector2(500f, 70f));
        UiKit.Label(pausePage, "Hint", GameTexts.Get("PausedHint"), 24, UiKit.Faint, new Vector2(0f, -45f), new Vector2(500f, 40f));
        pausePage.SetActive(false);
        ShowHud(Simulation!);
    }

    private void ShowHud(RunSimulation run)
    {
        // Texts change only when their number does, so a steady HUD builds no strings and no new text geometry.
        var shown = ((int)run.Distance, run.Coins, run.Score);
        if (shown != lastShown)
        {
            if (shown.Item1 != lastShown.Distance)
            {
                distanceLabel!.text = GameTexts.Get("Distance") + "  " + shown.Item1.ToString(CultureInfo.InvariantCulture) + " m";
            }
            if (shown.Coins != lastShown.Coins)
            {
                coinsLabel!.text = GameTexts.Get("Coins") + "  " + shown.Coins.ToString(CultureInfo.InvariantCulture);
            }
            if (shown.Score != lastShown.Score)
            {
                scoreLabel!.text = GameTexts.Get("Score") + "  " + shown.Score.ToString(CultureInfo.InvariantCulture);
            }
            lastShown = shown;
        }
        feverFill!.sizeDelta = new Vector2(360f * run.FeverGauge, 22f);
        feverFill.GetComponent<Image>()!.color = run.IsInFever ? PostEffectFever.FeverColor : new Color(1f, 1f, 1f, 0.8f);
        feverLabel!.color = run.IsInFever ? PostEffectFever.FeverColor : UiKit.Bright;
    }
}
