using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The end of a run, in the widget toolkit: its score, the coins it earned, the distance and the best score (a new
/// best pulses), with Run again, Home and Share. Enter or Space run again; Esc goes home where the host has no pause
/// menu of its own on that key. Share sends a picture of the screen through WeChat and says how it went.
/// </summary>
public sealed class ResultScreen : Script
{
    private static readonly Vector2 PageSize = new(700f, 720f);
    private readonly ScreenShare share = new();
    private ShareOutcome shownShare;
    private bool shownCapturing;
    private bool? hostPauseMenu;
    private GameFlow? flow;

    public UIButton? AgainButton { get; private set; }

    public UIButton? HomeButton { get; private set; }

    public UIButton? ShareButton { get; private set; }

    public UILabel? ScoreLabel { get; private set; }

    public UILabel? BestLabel { get; private set; }

    /// <summary>The line under the buttons that tells how a share went.</summary>
    public UILabel? ShareStatus { get; private set; }

    /// <summary>The share outcome shown so far.</summary>
    public ShareOutcome ShownShare => shownShare;

    public static ResultScreen Show(GameFlow flow, RunSimulation run, bool isBest)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(run);
        var page = WidgetKit.Panel("ResultScreen", 30);
        page.sceneObject.SetActive(false);
        var screen = page.sceneObject.AddComponent<ResultScreen>();
        screen.flow = flow;
        var rtl = GameTexts.IsRightToLeft;
        WidgetKit.Box(page, "Card", UiKit.Panel, Vector2.zero, (int)PageSize.x, (int)PageSize.y, 0);
        WidgetKit.Label(page, "Title", GameTexts.Get("Result"), 64, UiKit.Accent, new Vector2(0f, 225f));
        screen.ScoreLabel = WidgetKit.Label(page, "Score", "", 54, UiKit.Bright, new Vector2(0f, 135f));
        screen.ScoreLabel.SetNumber(run.Score, Before("Score", rtl), After("Score", rtl));
        WidgetKit.Label(page, "Coins", "", 36, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(0f, 65f))
            .SetNumber(run.Coins, Before("CoinsEarned", rtl), After("CoinsEarned", rtl));
        var meters = GameTexts.Get("Meters");
        WidgetKit.Label(page, "Distance", "", 30, UiKit.Faint, new Vector2(0f, 10f))
            .SetNumber((int)run.Distance, rtl ? meters + " " : Before("Distance", rtl), rtl ? After("Distance", rtl) : " " + meters);
        screen.BestLabel = isBest
            ? WidgetKit.Label(page, "Best", GameTexts.Get("NewBest"), 40, UiKit.Accent, new Vector2(0f, -50f))
            : WidgetKit.Label(page, "Best", "", 36, UiKit.Bright, new Vector2(0f, -50f));
        if (!isBest)
        {
            screen.BestLabel.SetNumber(GameProgress.Best, Before("Best", rtl), After("Best", rtl));
        }
        var side = rtl ? -1f : 1f;
        screen.AgainButton = WidgetKit.Button(page, "Again", GameTexts.Get("PlayAgain"), new Vector2(-220f * side, -150f), 200, 76, flow.StartRun);
        screen.HomeButton = WidgetKit.Button(page, "Home", GameTexts.Get("Home"), new Vector2(0f, -150f), 200, 76, flow.ShowHome, UiKit.Faint);
        screen.ShareButton = WidgetKit.Button(page, "Share", GameTexts.Get("Share"), new Vector2(220f * side, -150f), 200, 76, screen.Share, UiKit.Bright);
        screen.ShareStatus = WidgetKit.Label(page, "ShareStatus", "", 24, UiKit.Faint, new Vector2(0f, -225f));
        screen.ShowMissions(page, flow);
        // The result arrangement shows the hero left of the middle in every language: the page keeps to the right of it.
        ScreenFit.Add(page, PageSize + new Vector2(40f, 40f), 24).offset = new Vector2(300f, 0f);
        page.sceneObject.SetActive(true);
        screen.Celebrate(isBest);
        NotificationCenter.DefaultCenter.PostNotification(screen, NotificationConstant.INGAME_ON_RESULT_IN);
        return screen;
    }

    /// <summary>The lines of the missions under the buttons: those the run finished, then the three now open.</summary>
    public IReadOnlyList<UILabel> MissionLines { get; private set; } = [];

    // What the run did for the missions: the ones it finished in green with their coins, then the three open now.
    private void ShowMissions(UIPanel page, GameFlow flow)
    {
        var lines = new List<UILabel>();
        var y = -265f;
        foreach (var done in flow.MissionsJustDone)
        {
            lines.Add(WidgetKit.Label(page, "MissionDone", GameTexts.Get("MissionsDone") + "  " + HomePanels.Text(done) + "  " + DailyRewardPanel.Format("MissionReward", done.Reward),
                20, new Color(0.55f, 0.9f, 0.55f, 1f), new Vector2(0f, y)));
            y -= 26f;
        }
        foreach (var entry in MissionBook.Current(flow.Progression))
        {
            if (y < -345f)
            {
                break;
            }
            lines.Add(WidgetKit.Label(page, "Mission", HomePanels.Text(entry.Mission) + "  " + entry.Progress.ToString(CultureInfo.InvariantCulture) + "/" + entry.Mission.Target.ToString(CultureInfo.InvariantCulture),
                18, UiKit.Faint, new Vector2(0f, y)));
            y -= 24f;
        }
        MissionLines = lines;
    }

    /// <summary>Takes a picture of the screen and shares it, as the Share button does.</summary>
    public void Share()
    {
        Log.Info("Runner===share pressed");
        share.Start();
        ShowShare();
    }

    protected override void Update()
    {
        share.GiveUpWhenUnanswered();
        ShowShare();
        var hostHasPauseMenu = hostPauseMenu ??= SceneObject.Find("DesktopKeys") is not null;
        if (Time.timeScale == 0f || flow is null || shownShare == ShareOutcome.Sharing)
        {
            return;
        }
        if (WidgetKit.DefaultKeyDown())
        {
            WidgetKit.Click(AgainButton!);
        }
        else if (!hostHasPauseMenu && Input.GetKeyDown(KeyCode.Escape))
        {
            WidgetKit.Click(HomeButton!);
        }
    }

    private static string Before(string key, bool rtl) => rtl ? "" : GameTexts.Get(key) + "  ";

    private static string After(string key, bool rtl) => rtl ? "  " + GameTexts.Get(key) : "";

    // The score grows into place; a new best keeps pulsing.
    private void Celebrate(bool isBest)
    {
        if (ScoreLabel is { } score)
        {
            score.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
            if (TweenScale.Begin(score.sceneObject, 0.35f, Vector3.one) is { } grow)
            {
                grow.method = UITweener.Method.EaseOut;
            }
        }
        if (isBest && BestLabel is { } best && TweenScale.Begin(best.sceneObject, 0.6f, new Vector3(1.15f, 1.15f, 1f)) is { } pulse)
        {
            pulse.method = UITweener.Method.EaseInOut;
            pulse.style = UITweener.Style.PingPong;
        }
    }

    // The outcome is set on WeChat's reporting thread; the screen shows it here, on the main thread.
    private void ShowShare()
    {
        var outcome = share.Outcome;
        // The shared picture is a clean score card: the buttons and the status line stay out of the frame it is taken from.
        var capturing = share.IsCapturing;
        if (capturing != shownCapturing)
        {
            shownCapturing = capturing;
            foreach (var widget in new Component?[] { AgainButton, HomeButton, ShareButton, ShareStatus })
            {
                widget?.sceneObject.SetActive(!capturing);
            }
        }
        if (outcome == shownShare)
        {
            return;
        }
        shownShare = outcome;
        // While WeChat has the picture its own page is in front: the result page takes no presses or keys meanwhile.
        var waiting = outcome == ShareOutcome.Sharing;
        foreach (var button in new[] { AgainButton, HomeButton, ShareButton })
        {
            if (button is not null)
            {
                button.isEnabled = !waiting;
            }
        }
        var key = outcome switch
        {
            ShareOutcome.Sharing => "Sharing",
            ShareOutcome.Shared => "Shared",
            ShareOutcome.Cancelled => "ShareCancelled",
            ShareOutcome.NoPicture => "ShareNoPicture",
            ShareOutcome.Failed => "ShareFailed",
            _ => null,
        };
        ShareStatus!.text = key is null ? "" : GameTexts.Get(key);
        ShareStatus.color = outcome switch
        {
            ShareOutcome.Shared => new Color(0.55f, 0.9f, 0.55f, 1f),
            ShareOutcome.Failed or ShareOutcome.NoPicture => new Color(1f, 0.45f, 0.4f, 1f),
            _ => UiKit.Faint,
        };
        if (outcome != ShareOutcome.Sharing)
        {
            var detail = share.Detail;
            Log.Info("Runner===share " + outcome.ToString().ToLowerInvariant() + (detail.Length > 0 ? ": " + detail : ""));
        }
    }
}
