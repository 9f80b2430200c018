using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The tutorial's guide over a run: an arrow that points the move (left, up, down, or forward for a strike), nudging
/// in its direction, and one line of text. Shown while the run waits for the move, hidden once it is made.
/// </summary>
public sealed class TutorialGuide : Script
{
    private UILabel? line;
    private SceneObject? arrow;
    private Vector3 pointing;

    public bool IsShown => sceneObject.activeSelf;

    public TutorialMove? Move { get; private set; }

    public static TutorialGuide Build()
    {
        var panel = WidgetKit.Panel("TutorialGuide", 26);
        var guide = panel.sceneObject.AddComponent<TutorialGuide>();
        WidgetKit.Box(panel, "Band", new Color(0f, 0f, 0f, 0.5f), new Vector2(0f, -200f), 1280, 90, 0);
        guide.line = WidgetKit.Label(panel, "Line", "", 34, UiKit.Bright, new Vector2(0f, -200f), 2);
        var arrow = new SceneObject("Arrow");
        arrow.transform.SetParent(panel.transform, worldPositionStays: false);
        // An arrow pointing up, made of a shaft and two strokes of its head; turned to point each move.
        Part(panel, arrow, "Shaft", new Vector2(0f, -30f), 26, 120, 0f);
        Part(panel, arrow, "Head left", new Vector2(-24f, 18f), 26, 80, -45f);
        Part(panel, arrow, "Head right", new Vector2(24f, 18f), 26, 80, 45f);
        guide.arrow = arrow;
        panel.sceneObject.SetActive(false);
        return guide;
    }

    public void Show(TutorialMove move)
    {
        Move = move;
        line!.text = GameTexts.Get("Tutorial." + move);
        var (angle, direction) = move switch
        {
            TutorialMove.Switch => (90f, Vector3.left),
            TutorialMove.Slide => (180f, Vector3.down),
            _ => (0f, Vector3.up),
        };
        pointing = direction;
        arrow!.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
        sceneObject.SetActive(true);
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.UI_SHOW_GUIDE_FINGER_PAGE);
        Log.Info("Runner===tutorial shows: " + move.ToString().ToLowerInvariant());
    }

    public void Hide()
    {
        if (!IsShown)
        {
            return;
        }
        sceneObject.SetActive(false);
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.UI_HIDE_GUIDE_FINGER_PAGE);
    }

    // The arrow nudges towards the move while the run stands still, on real time.
    protected override void Update()
    {
        if (arrow is not null)
        {
            var nudge = Mathf.PingPong(Time.unscaledTime * 120f, 40f);
            arrow.transform.localPosition = new Vector3(0f, 40f, 0f) + (pointing * nudge);
        }
    }

    private static void Part(UIPanel panel, SceneObject arrow, string name, Vector2 place, int width, int height, float angle)
    {
        var part = WidgetKit.Box(panel, name, UiKit.Accent, place, width, height, 3);
        part.transform.SetParent(arrow.transform, worldPositionStays: false);
        part.transform.localPosition = new Vector3(place.x, place.y, 0f);
        part.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
    }
}

/// <summary>
/// The second chance after a crash: the price, Revive and No thanks, and a bar that runs down the time to choose.
/// Without coins enough the offer says so and only No thanks is pressable.
/// </summary>
public sealed class ReviveOffer : Script
{
    private UITexture? timeBar;
    private float seconds;
    private float left;

    public long Price { get; private set; }

    public bool Affordable { get; private set; }

    public UIButton? ReviveButton { get; private set; }

    public UIButton? DeclineButton { get; private set; }

    /// <summary>What the player chose: true to revive, false to decline; null while the offer stands.</summary>
    public bool? Choice { get; private set; }

    public static ReviveOffer Build(long price, float offerSeconds)
    {
        var panel = WidgetKit.Panel("ReviveOffer", 28);
        var offer = panel.sceneObject.AddComponent<ReviveOffer>();
        offer.Price = price;
        offer.Affordable = price <= GameProgress.Coins;
        offer.seconds = offer.left = offerSeconds;
        var shade = WidgetKit.Box(panel, "Shade", new Color(0f, 0f, 0f, 0.45f), Vector2.zero, 1280, 720, 0);
        shade.raycastTarget = true;
        WidgetKit.Box(panel, "Card", UiKit.Panel, Vector2.zero, 620, 330, 1);
        WidgetKit.Label(panel, "Title", GameTexts.Get("Revive"), 52, UiKit.Accent, new Vector2(0f, 110f), 3);
        WidgetKit.Label(panel, "Coins", DailyRewardPanel.Format("ReviveCoins", GameProgress.Coins), 24, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(0f, 55f), 3);
        if (!offer.Affordable)
        {
            WidgetKit.Label(panel, "TooFew", GameTexts.Get("TooFewCoins"), 24, new Color(1f, 0.45f, 0.4f, 1f), new Vector2(0f, 15f), 3);
        }
        var side = GameTexts.IsRightToLeft ? -1f : 1f;
        offer.ReviveButton = WidgetKit.Button(panel, "ReviveButton", DailyRewardPanel.Format("ReviveFor", price), new Vector2(-140f * side, -50f), 260, 70, () => offer.Choose(true), UiKit.Accent, 4);
        offer.ReviveButton.isEnabled = offer.Affordable;
        offer.DeclineButton = WidgetKit.Button(panel, "Decline", GameTexts.Get("NoThanks"), new Vector2(140f * side, -50f), 220, 70, () => offer.Choose(false), UiKit.Faint, 4);
        WidgetKit.Box(panel, "TimeBack", new Color(0f, 0f, 0f, 0.5f), new Vector2(0f, -125f), 500, 14, 2);
        offer.timeBar = WidgetKit.Box(panel, "Time", UiKit.Accent, new Vector2(0f, -125f), 500, 14, 3);
        offer.timeBar.type = UIBasicSprite.Type.Filled;
        offer.timeBar.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        offer.timeBar.invert = GameTexts.IsRightToLeft;
        NotificationCenter.DefaultCenter.PostNotification(offer, NotificationConstant.INGAME_REBIRTH_PAGE_SHOW);
        Log.Info("Runner===revive offered for " + price.ToString(CultureInfo.InvariantCulture) + " coins (" + GameProgress.Coins.ToString(CultureInfo.InvariantCulture) + " kept)");
        return offer;
    }

    public void Choose(bool revive)
    {
        if (Choice is null && (!revive || Affordable))
        {
            Choice = revive;
        }
    }

    /// <summary>Runs the time to choose down by a step; the offer declines itself when it runs out.</summary>
    public void Tick(float step)
    {
        left = Math.Max(0f, left - step);
        timeBar!.fillAmount = seconds > 0f ? left / seconds : 0f;
        if (left <= 0f)
        {
            Choose(false);
        }
    }

    public void Close()
    {
        NotificationCenter.DefaultCenter.PostNotification(this, NotificationConstant.INGAME_REBIRTH_PAGE_HIDE);
        Destroy(sceneObject);
    }
}

/// <summary>The 3-2-1 before a run goes on after a revive or a pause, counted in the run's fixed steps.</summary>
public sealed class CountdownOverlay : Script
{
    private UILabel? number;
    private float left;
    private int shown;

    public bool IsCounting => left > 0f;

    public static CountdownOverlay Build()
    {
        var panel = WidgetKit.Panel("Countdown", 27);
        var overlay = panel.sceneObject.AddComponent<CountdownOverlay>();
        overlay.number = WidgetKit.Label(panel, "Number", "", 160, UiKit.Accent, new Vector2(0f, 60f), 2);
        overlay.number.effectStyle = UILabel.Effect.Shadow;
        overlay.number.effectColor = new Color(0f, 0f, 0f, 0.6f);
        panel.sceneObject.SetActive(false);
        return overlay;
    }

    public void Begin(int from)
    {
        left = Math.Max(0, from);
        shown = -1;
        sceneObject.SetActive(left > 0f);
        Show();
    }

    /// <summary>Counts a step down; true on the step the count ends.</summary>
    public bool Tick(float step)
    {
        if (left <= 0f)
        {
            return false;
        }
        left = Math.Max(0f, left - step);
        Show();
        if (left > 0f)
        {
            return false;
        }
        sceneObject.SetActive(false);
        return true;
    }

    private void Show()
    {
        var whole = (int)Math.Ceiling(left);
        if (whole != shown && whole > 0)
        {
            shown = whole;
            number!.SetNumber(whole, "", "");
            Log.Info("Runner===countdown " + whole.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>
/// The HUD's power-up rings: one a kind, in its colour, filled with what is left of it, with its name; hidden while
/// the kind is off. Laid out along the bottom left (the bottom right in a right-to-left language).
/// </summary>
public sealed class PowerUpRings : Script
{
    private static readonly PowerUpKind[] Kinds = Enum.GetValues<PowerUpKind>();
    private readonly UITexture[] rings = new UITexture[Kinds.Length];
    private readonly SceneObject[] holders = new SceneObject[Kinds.Length];

    public bool IsShown(PowerUpKind kind) => holders[(int)kind].activeSelf;

    public float Fill(PowerUpKind kind) => rings[(int)kind].fillAmount;

    public static PowerUpRings Build()
    {
        var panel = WidgetKit.Panel("PowerUpRings", 21);
        var view = panel.sceneObject.AddComponent<PowerUpRings>();
        var side = GameTexts.IsRightToLeft ? 1f : -1f;
        for (var i = 0; i < Kinds.Length; i++)
        {
            var holder = new SceneObject(Kinds[i].ToString());
            holder.transform.SetParent(panel.transform, worldPositionStays: false);
            holder.transform.localPosition = new Vector3(side * (560f - (i * 110f)), -280f, 0f);
            var back = WidgetKit.Box(panel, "Back", new Color(0f, 0f, 0f, 0.5f), Vector2.zero, 84, 84, 0);
            back.transform.SetParent(holder.transform, worldPositionStays: false);
            var ring = WidgetKit.Box(panel, "Ring", PowerUpLooks.ColorOf(Kinds[i]), Vector2.zero, 76, 76, 1);
            ring.transform.SetParent(holder.transform, worldPositionStays: false);
            ring.type = UIBasicSprite.Type.Filled;
            ring.fillDirection = UIBasicSprite.FillDirection.Radial360;
            var name = WidgetKit.Label(panel, "Name", GameTexts.Get("PowerUp." + Kinds[i]), 18, UiKit.Bright, new Vector2(0f, 58f), 2);
            name.transform.SetParent(holder.transform, worldPositionStays: false);
            name.transform.localPosition = new Vector3(0f, 58f, 0f);
            name.effectStyle = UILabel.Effect.Shadow;
            view.rings[i] = ring;
            view.holders[i] = holder;
            holder.SetActive(false);
        }
        return view;
    }

    /// <summary>Shows what is left of each power-up of <paramref name="powerUps"/>.</summary>
    public void Show(RunPowerUps powerUps)
    {
        ArgumentNullException.ThrowIfNull(powerUps);
        for (var i = 0; i < Kinds.Length; i++)
        {
            var on = powerUps.IsOn(Kinds[i]);
            if (holders[i].activeSelf != on)
            {
                holders[i].SetActive(on);
            }
            if (on)
            {
                rings[i].fillAmount = powerUps.Fraction(Kinds[i]);
            }
        }
    }
}
