using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// A run on screen: the world, the HUD (distance, coins, score, fever), pause with Esc, and the input of a person
/// (arrows or WASD, Space, J, mouse swipes) or of the bot. The simulation advances in the engine's fixed steps, so a
/// seed gives the same run whatever the frame rate.
/// </summary>
public sealed class RunScreen : Script
{
    /// <summary>Seconds of game time the crash shows before the result screen.</summary>
    public const float CrashSeconds = 1.2f;

    /// <summary>Game seconds after a crash that run slowed down, and how much (the game's time scale then).</summary>
    public const float SlowSeconds = 0.45f;

    public const float SlowTimeScale = 0.35f;

    private readonly SwipeReader swipes = new();
    private GameFlow? flow;
    private AutoplaySettings? autoplay;
    private RunWorld? world;
    private RunEffects? effects;
    private RunHud? hud;
    private SceneObject? pausePage;
    private RunCommand pending;
    private float crashedFor;
    private bool ended;
    private bool hostPaused;
    private bool? hostPauseMenu;
    private TutorialGuide? guide;
    private CountdownOverlay? countdown;
    private PowerUpRings? rings;
    private SceneObject? shieldBubble;
    private ReviveOffer? offer;
    private bool reviveSettled;
    private float offeredFor;
    private readonly bool[] powerUpsOn = new bool[Enum.GetValues<PowerUpKind>().Length];

    /// <summary>Seconds the bot takes to accept an affordable revive, as a person would.</summary>
    private const float BotReviveDelay = 1.5f;

    /// <summary>True once the run has handed over to its result.</summary>
    public bool HasEnded => ended;

    /// <summary>The revive offer while one stands.</summary>
    public ReviveOffer? Offer => offer;

    /// <summary>The 3-2-1 before the run goes on.</summary>
    public CountdownOverlay? Countdown => countdown;

    /// <summary>The tutorial's guide.</summary>
    public TutorialGuide? Guide => guide;

    /// <summary>The HUD's power-up rings.</summary>
    public PowerUpRings? Rings => rings;
    private bool slowed;

    /// <summary>What a person sees of the run; null before it begins.</summary>
    public RunWorld? World => world;

    public RunSimulation? Simulation { get; private set; }

    /// <summary>Seconds of run time so far (stands still while paused).</summary>
    public float RunSeconds { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The HUD over the run; null once the run is closed.</summary>
    public RunHud? Hud => hud;

    /// <summary>The pause page's Continue button (the page shows only where the host has no pause menu of its own).</summary>
    public UIButton? ContinueButton { get; private set; }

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
        screen.hud = RunHud.Build(run);
        screen.pausePage = screen.BuildPausePage();
        screen.guide = TutorialGuide.Build();
        screen.countdown = CountdownOverlay.Build();
        screen.rings = PowerUpRings.Build();
        screen.shieldBubble = PowerUpLooks.Bubble(screen.world.HeroHolder);
        FeverLevels.SetFeverLevel(0);
        NotificationCenter.DefaultCenter.PostNotification(screen, NotificationConstant.INGAME_ON_GO);
        return screen;
    }

    /// <summary>Takes the run off the screen.</summary>
    public void Close()
    {
        EndSlowTime();
        RunWorld.Leave();
        if (hud)
        {
            Destroy(hud!.sceneObject);
        }
        if (pausePage)
        {
            Destroy(pausePage!);
        }
        foreach (var overlay in new Component?[] { guide, countdown, rings, offer })
        {
            if (overlay)
            {
                Destroy(overlay!.sceneObject);
            }
        }
        Destroy(sceneObject);
    }

    /// <summary>The result flash in front of the hero, the camera turned to face it, no HUD.</summary>
    public void ShowResultArrangement()
    {
        if (hud)
        {
            hud!.sceneObject.SetActive(false);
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
        if (!IsPaused)
        {
            CountIn();
        }
        NotificationCenter.DefaultCenter.PostNotification(this, IsPaused ? NotificationConstant.INGAME_PAUSE_PAGE_SHOW : NotificationConstant.INGAME_PAUSE_PAGE_HIDE);
        Log.Info(IsPaused ? "Runner===paused" : "Runner===resumed");
    }

    protected override void Update()
    {
        // The window host has a pause menu of its own on Esc, which stops game time; the run then only says it is paused.
        // The host makes its keys object before the game starts; looking once spares a walk of the whole scene each frame.
        var hostHasPauseMenu = hostPauseMenu ??= SceneObject.Find("DesktopKeys") is not null;
        if (!hostHasPauseMenu && !ended && (Input.GetKeyDown(KeyCode.Escape) || (IsPaused && WidgetKit.DefaultKeyDown())))
        {
            // The key that resumes is not also a command of the run.
            TogglePause();
            return;
        }
        if (hostHasPauseMenu && (Time.timeScale == 0f) != hostPaused)
        {
            hostPaused = Time.timeScale == 0f;
            NotificationCenter.DefaultCenter.PostNotification(this, hostPaused ? NotificationConstant.INGAME_PAUSE_PAGE_SHOW : NotificationConstant.INGAME_PAUSE_PAGE_HIDE);
            if (!hostPaused)
            {
                CountIn();
            }
        }
        // While game time stands still (the host's pause menu is open) keys and presses are the menu's: a Space or a
        // press on Continue is not also a jump or a strike once the run goes on.
        if (IsPaused || autoplay is not null || Time.timeScale == 0f)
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
        if (countdown!.IsCounting)
        {
            pending = RunCommand.None;
            countdown.Tick(seconds);
            return;
        }
        if (run.IsOver)
        {
            // The fall plays out in slow time first; then a revive is offered while the run has one left.
            if (crashedFor >= SlowSeconds && !reviveSettled && OfferRevive(run, seconds))
            {
                return;
            }
            crashedFor += seconds;
            // A moment of slow time as the hero falls, then the result.
            if (crashedFor < SlowSeconds && Time.timeScale == 1f)
            {
                Time.timeScale = SlowTimeScale;
                slowed = true;
            }
            else if (crashedFor >= SlowSeconds)
            {
                EndSlowTime();
            }
            world!.Show(run, seconds);
            if (crashedFor >= CrashSeconds)
            {
                Finish(run);
            }
            return;
        }
        var command = autoplay is not null ? AutoPilot.Decide(run, autoplay.MissAfterMeters) : pending;
        pending = RunCommand.None;
        run.Step(seconds, command);
        if (!run.IsWaitingForLesson)
        {
            RunSeconds += seconds;
        }
        effects!.Handle(this, run);
        world!.Answer(run);
        world.CoinCounter = hud!.CoinCounterViewport;
        world.Show(run, seconds);
        hud.Show(run);
        PopScores(run);
        ShowGameAround(run);
        if (autoplay is not null && RunSeconds >= autoplay.Seconds && !run.IsOver)
        {
            Log.Info("Runner===autoplay time is up after " + RunSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
            Finish(run);
        }
    }

    // Leaving the game in the middle of a run keeps the coins it collected so far (the score does not count as a best).
    // The run's colliders go with the screen that ran it, however it is closed.
    protected override void OnDestroy() => Simulation?.Dispose();

    protected override void OnApplicationQuit()
    {
        if (!ended && Simulation is { Coins: > 0 } run)
        {
            ended = true;
            GameProgress.Record(0, run.Coins);
            Log.Info("Runner===the game closed during a run; its " + run.Coins + " coins are kept");
        }
    }

    // The 3-2-1 before the run goes on after a pause or a revive.
    private void CountIn()
    {
        if (!ended && Simulation is { IsOver: false } && flow is not null && flow.Progression.Revive.Countdown > 0)
        {
            countdown?.Begin(flow.Progression.Revive.Countdown);
        }
    }

    // A crash offers a revive while the run has one left: the offer stands until it is chosen or runs out. True while
    // it stands (or has just been taken and the run goes on).
    private bool OfferRevive(RunSimulation run, float seconds)
    {
        if (offer is null)
        {
            if (flow?.Progression.Revive.PriceAfter(run.Revives) is not { } offered)
            {
                reviveSettled = true;
                return false;
            }
            offer = ReviveOffer.Build(offered, flow.Progression.Revive.OfferSeconds);
            offeredFor = 0f;
            if (!offer.Affordable)
            {
                NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.MI_REBIRTH_FAILED);
            }
        }
        offeredFor += seconds;
        if (autoplay is not null && offeredFor >= BotReviveDelay)
        {
            Log.Info(offer.Affordable ? "Runner===autoplay takes the revive" : "Runner===autoplay cannot afford the revive");
            offer.Choose(offer.Affordable);
        }
        offer.Tick(seconds);
        if (offer.Choice is not { } revive)
        {
            return true;
        }
        var price = offer.Price;
        offer.Close();
        offer = null;
        if (revive && GameProgress.TrySpend(price))
        {
            run.Revive();
            crashedFor = 0f;
            reviveSettled = false;
            Log.Info("Runner===revive: " + price.ToString(CultureInfo.InvariantCulture) + " coins paid, coins now " + GameProgress.Coins.ToString(CultureInfo.InvariantCulture));
            NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.MI_REBIRTH_SUCCESS);
            NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_ON_REBIRTH);
            NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.UI_REFRESH_COIN_COUNT);
            // The next crash of this run may be offered again, at its own price.
            CountIn();
            return true;
        }
        Log.Info("Runner===revive declined");
        reviveSettled = true;
        return false;
    }

    // The tutorial's guide, the power-up rings and the shield's bubble follow the run's step.
    private void ShowGameAround(RunSimulation run)
    {
        var events = run.Events;
        for (var i = 0; i < events.Count; i++)
        {
            switch (events[i])
            {
                case RunEventKind.LessonShown when run.Tutorial?.Current is { } move:
                    guide!.Show(move);
                    break;
                case RunEventKind.LessonDone:
                    guide!.Hide();
                    break;
                case RunEventKind.TutorialDone:
                    Log.Info("Runner===tutorial done");
                    NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.UI_INGAME_GUIDE_END);
                    break;
                case RunEventKind.ShieldUsed:
                    Log.Info("Runner===the shield took a crash");
                    break;
                default:
                    break;
            }
        }
        for (var k = 0; k < powerUpsOn.Length; k++)
        {
            var kind = (PowerUpKind)k;
            var on = run.PowerUps.IsOn(kind);
            if (on == powerUpsOn[k])
            {
                continue;
            }
            powerUpsOn[k] = on;
            if (on)
            {
                Log.Info("Runner===power-up: " + PowerUpStore.Describe(kind) + " for " + run.PowerUps.Length(kind).ToString("0.0", CultureInfo.InvariantCulture) + " s");
            }
            NotificationCenter.DefaultCenter.PostNotification(this, on ? NotificationConstant.INGAME_CREAT_NEW_TOOL_COUNTDOWN : NotificationConstant.INGAME_TOOL_COUNTDOWN_OVER);
            if (kind == PowerUpKind.Multiplier)
            {
                NotificationCenter.DefaultCenter.PostNotification(this, on ? NotificationConstant.INGAME_DOUBLE_COIN_EFFECT_ON : NotificationConstant.INGAME_DOUBLE_COIN_EFFECT_OFF);
            }
        }
        rings!.Show(run.PowerUps);
        var shielded = run.PowerUps.IsOn(PowerUpKind.Shield);
        if (shieldBubble && shieldBubble!.activeSelf != shielded)
        {
            shieldBubble.SetActive(shielded);
        }
    }

    /// <summary>Coins in a row that earn a "+N" pop, and every so many after.</summary>
    public const int StreakPopEvery = 5;

    private static readonly Color StreakPopColor = new(1f, 0.85f, 0.25f, 1f);

    // "+N" for a struck guard (its score) and for every few coins in a row (the streak so far).
    private void PopScores(RunSimulation run)
    {
        for (var i = 0; i < run.Events.Count; i++)
        {
            switch (run.Events[i])
            {
                case RunEventKind.EnemyDown:
                    hud!.Pop(run.Level.EnemyScore, UiKit.Bright);
                    break;
                case RunEventKind.Coin when run.CoinStreak > 0 && run.CoinStreak % StreakPopEvery == 0:
                    hud!.Pop(run.CoinStreak, StreakPopColor);
                    break;
                default:
                    break;
            }
        }
    }

    // Only the slowing this run made is undone: a pause menu's stopped time is the host's.
    private void EndSlowTime()
    {
        if (slowed)
        {
            slowed = false;
            if (Time.timeScale == SlowTimeScale)
            {
                Time.timeScale = 1f;
            }
        }
    }

    private void Finish(RunSimulation run)
    {
        EndSlowTime();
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

    // The run's own pause page, over the HUD; the window host's pause menu takes its place where there is one.
    private SceneObject BuildPausePage()
    {
        var page = WidgetKit.Panel("Paused", 25);
        WidgetKit.Box(page, "Panel", UiKit.Panel, Vector2.zero, 560, 280, 0);
        WidgetKit.Label(page, "Title", GameTexts.Get("Paused"), 48, UiKit.Bright, new Vector2(0f, 80f));
        WidgetKit.Label(page, "Hint", GameTexts.Get("PausedHint"), 24, UiKit.Faint, new Vector2(0f, 20f));
        ContinueButton = WidgetKit.Button(page, "Continue", GameTexts.Get("Continue"), new Vector2(0f, -70f), 280, 76, TogglePause);
        ScreenFit.Add(page, new Vector2(600f, 320f), 24);
        page.sceneObject.SetActive(false);
        return page.sceneObject;
    }
}
