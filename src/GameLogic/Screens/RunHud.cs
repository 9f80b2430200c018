using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The run's heads-up display in the widget toolkit: distance and coins in one top corner, the score in the other,
/// the fever gauge between them (or at the bottom where the window is too narrow; in an upright window the score
/// goes under the coins). It is laid out again whenever the
/// window changes size: anchored to the window's edges, and scaled up where the window is so small that its text would
/// be unreadable. In a right-to-left language the corners and the gauge's direction are mirrored. Its numbers are
/// number labels, so a HUD that counts up every frame makes no strings.
/// </summary>
public sealed class RunHud : Script
{
    /// <summary>The smallest height, in screen pixels, the HUD's main text is drawn at.</summary>
    public const float MinTextPixels = 14f;

    private const int MainFont = 30;
    private const int ScoreFont = 36;
    private const int FeverFont = 24;
    private const int GaugeWidth = 360;
    private const int GaugeHeight = 22;
    private const float Margin = 20f;
    private const float LineStep = 44f;

    /// <summary>Room a corner's texts take at most (a five-digit distance with its caption), in HUD units.</summary>
    private const float CornerRoom = 320f;

    /// <summary>Seconds a "+N" stays up, rising and fading.</summary>
    public const float PopSeconds = 0.8f;

    private const int PopFont = 40;
    private const int Pops = 4;
    private static readonly Color GaugeIdle = new(1f, 1f, 1f, 0.8f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);

    private UIPanel? panel;
    private UILabel? distanceLabel;
    private UILabel? coinsLabel;
    private UILabel? scoreLabel;
    private UILabel? feverLabel;
    private UITexture? gaugeBack;
    private UITexture? gaugeFill;
    private bool rightToLeft;
    private (string Prefix, string Suffix) distanceTexts;
    private (string Prefix, string Suffix) coinsTexts;
    private (string Prefix, string Suffix) scoreTexts;
    private int laidOutWidth;
    private int laidOutHeight;
    private readonly UILabel[] pops = new UILabel[Pops];
    private readonly float[] popAges = new float[Pops];
    private int nextPop;
    private float popTop;

    /// <summary>The scale the HUD is drawn at for the current window (1 where its text is readable as it is).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>True while the fever gauge sits at the bottom because the top row is too narrow for it.</summary>
    public bool GaugeAtBottom { get; private set; }

    /// <summary>True while the score sits under the coins because the window is too narrow for two corners.</summary>
    public bool ScoreUnderCoins { get; private set; }

    public UILabel DistanceLabel => distanceLabel!;

    public UILabel CoinsLabel => coinsLabel!;

    public UILabel ScoreLabel => scoreLabel!;

    public UITexture Gauge => gaugeFill!;

    /// <summary>Where the coin counter is, as a point of the window from (0, 0) at the bottom left to (1, 1): taken coins fly there.</summary>
    public Vector2 CoinCounterViewport { get; private set; } = new(0.1f, 0.87f);

    /// <summary>The "+N" labels that pop up for strikes and coin streaks; those showing are active.</summary>
    public IReadOnlyList<UILabel> PopLabels => pops;

    /// <summary>Builds the HUD over the run's world, in the player's language.</summary>
    public static RunHud Build(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var panel = WidgetKit.Panel("Hud", 20);
        var hud = panel.sceneObject.AddComponent<RunHud>();
        hud.panel = panel;
        hud.rightToLeft = GameTexts.IsRightToLeft;
        hud.distanceTexts = hud.Around(GameTexts.Get("Distance"), GameTexts.Get("Meters"));
        hud.coinsTexts = hud.Around(GameTexts.Get("Coins"), null);
        hud.scoreTexts = hud.Around(GameTexts.Get("Score"), null);
        hud.distanceLabel = hud.Number("Distance", MainFont, UiKit.Bright);
        hud.coinsLabel = hud.Number("Coins", MainFont, new Color(1f, 0.85f, 0.25f, 1f));
        hud.scoreLabel = hud.Number("Score", ScoreFont, UiKit.Bright);
        hud.feverLabel = WidgetKit.Label(panel, "FeverLabel", GameTexts.Get("Fever"), FeverFont, UiKit.Bright, Vector2.zero, 6);
        hud.feverLabel.effectStyle = UILabel.Effect.Shadow;
        hud.feverLabel.effectColor = Shadow;
        hud.gaugeBack = WidgetKit.Box(panel, "FeverBar", new Color(0f, 0f, 0f, 0.45f), Vector2.zero, GaugeWidth, GaugeHeight, 1);
        hud.gaugeFill = WidgetKit.Box(panel, "FeverFill", GaugeIdle, Vector2.zero, GaugeWidth, GaugeHeight, 2);
        hud.gaugeFill.type = UIBasicSprite.Type.Filled;
        hud.gaugeFill.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        // The gauge fills in the direction the player reads.
        hud.gaugeFill.invert = hud.rightToLeft;
        for (var i = 0; i < Pops; i++)
        {
            var pop = WidgetKit.Label(panel, "Pop " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", PopFont, UiKit.Bright, Vector2.zero, 8);
            pop.effectStyle = UILabel.Effect.Outline;
            pop.effectColor = Shadow;
            pop.pivot = UIWidgetPivot.Center;
            pop.sceneObject.SetActive(false);
            hud.pops[i] = pop;
        }
        hud.LayoutFor(Screen.width, Screen.height);
        hud.Show(run);
        return hud;
    }

    /// <summary>Shows the run's numbers and fever; unchanged numbers change nothing.</summary>
    public void Show(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Show((int)run.Distance, run.Coins, run.Score, run.FeverGauge, run.IsInFever);
    }

    /// <summary>Shows these numbers and this fever gauge (0 to 1).</summary>
    public void Show(int meters, int coins, int score, float feverGauge, bool inFever)
    {
        distanceLabel!.SetNumber(meters, distanceTexts.Prefix, distanceTexts.Suffix);
        coinsLabel!.SetNumber(coins, coinsTexts.Prefix, coinsTexts.Suffix);
        scoreLabel!.SetNumber(score, scoreTexts.Prefix, scoreTexts.Suffix);
        gaugeFill!.fillAmount = feverGauge;
        gaugeFill.color = inFever ? PostEffectFever.FeverColor : GaugeIdle;
        feverLabel!.color = inFever ? PostEffectFever.FeverColor : UiKit.Bright;
    }

    /// <summary>Pops "+<paramref name="amount"/>" in <paramref name="color"/> over the road, rising and fading over <see cref="PopSeconds"/>.</summary>
    public void Pop(int amount, Color color)
    {
        var pop = pops[nextPop];
        popAges[nextPop] = 0f;
        // Pops that come together stand side by side.
        pop.transform.localPosition = new Vector3(((nextPop % 2 == 0) ? -1f : 1f) * 70f * (nextPop / 2), popTop, 0f);
        nextPop = (nextPop + 1) % Pops;
        pop.SetNumber(amount, "+", "");
        pop.color = color;
        pop.alpha = 1f;
        pop.sceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var seconds = Time.deltaTime;
        for (var i = 0; i < Pops; i++)
        {
            var pop = pops[i];
            if (!pop.sceneObject.activeSelf)
            {
                continue;
            }
            popAges[i] += seconds;
            var t = popAges[i] / PopSeconds;
            if (t >= 1f)
            {
                pop.sceneObject.SetActive(false);
                continue;
            }
            var p = pop.transform.localPosition;
            pop.transform.localPosition = new Vector3(p.x, popTop + (t * 70f), 0f);
            // Up at once, a little bigger at first, then fading in its second half.
            var size = t < 0.15f ? 1f + ((0.15f - t) * 2f) : 1f;
            pop.transform.localScale = new Vector3(size, size, 1f);
            pop.alpha = t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f);
        }
    }

    protected override void LateUpdate()
    {
        if (Screen.width != laidOutWidth || Screen.height != laidOutHeight)
        {
            LayoutFor(Screen.width, Screen.height);
        }
    }

    /// <summary>Places every part against the edges of a window of this size in pixels (the HUD follows the real one by itself).</summary>
    public void LayoutFor(int screenWidth, int screenHeight)
    {
        laidOutWidth = screenWidth;
        laidOutHeight = screenHeight;
        var pixelsPerUnit = Math.Max(1, screenHeight) / (float)Math.Max(1, UIRoot.manualHeight);
        Scale = Mathf.Max(1f, MinTextPixels / (MainFont * pixelsPerUnit));
        panel!.transform.localScale = new Vector3(Scale, Scale, 1f);
        // The window's half extents in the HUD's own (scaled) units.
        var halfWidth = Math.Max(1, screenWidth) / pixelsPerUnit * 0.5f / Scale;
        var halfHeight = UIRoot.manualHeight * 0.5f / Scale;
        var near = rightToLeft ? halfWidth - Margin : -halfWidth + Margin;
        var far = -near;
        var top = halfHeight - Margin;
        Place(distanceLabel!, rightToLeft ? UIWidgetPivot.TopRight : UIWidgetPivot.TopLeft, near, top);
        Place(coinsLabel!, rightToLeft ? UIWidgetPivot.TopRight : UIWidgetPivot.TopLeft, near, top - LineStep);
        // The counter's middle, some way into its text, as a point of the window.
        var unitsToViewport = Scale * pixelsPerUnit;
        var counterX = near + ((rightToLeft ? -1f : 1f) * 90f);
        var counterY = top - LineStep - (MainFont * 0.5f);
        CoinCounterViewport = new Vector2(
            0.5f + (counterX * unitsToViewport / Math.Max(1, screenWidth)),
            0.5f + (counterY * unitsToViewport / Math.Max(1, screenHeight)));
        popTop = top - 150f;
        // A window too narrow for both corners (a phone held upright) keeps the score under the coins.
        ScoreUnderCoins = (2f * CornerRoom) + (3f * Margin) > 2f * halfWidth;
        if (ScoreUnderCoins)
        {
            Place(scoreLabel!, rightToLeft ? UIWidgetPivot.TopRight : UIWidgetPivot.TopLeft, near, top - (2f * LineStep));
        }
        else
        {
            Place(scoreLabel!, rightToLeft ? UIWidgetPivot.TopLeft : UIWidgetPivot.TopRight, far, top);
        }
        GaugeAtBottom = (2f * CornerRoom) + GaugeWidth + (4f * Margin) > 2f * halfWidth;
        var feverTop = GaugeAtBottom ? -halfHeight + Margin + GaugeHeight + FeverFont + 12f : top;
        Place(feverLabel!, UIWidgetPivot.Top, 0f, feverTop);
        var gaugeTop = feverTop - FeverFont - 12f;
        Place(gaugeBack!, UIWidgetPivot.Top, 0f, gaugeTop);
        Place(gaugeFill!, UIWidgetPivot.Top, 0f, gaugeTop);
    }

    private static void Place(UIWidget widget, UIWidgetPivot pivot, float x, float y)
    {
        widget.pivot = pivot;
        widget.transform.localPosition = new Vector3(Mathf.Round(x), Mathf.Round(y), 0f);
    }

    private UILabel Number(string name, int size, Color color)
    {
        var label = WidgetKit.Label(panel!, name, "", size, color, Vector2.zero, 6);
        label.effectStyle = UILabel.Effect.Shadow;
        label.effectColor = Shadow;
        return label;
    }

    /// <summary>
    /// The texts around a number: the caption before it (and the unit after it) left to right; in a right-to-left
    /// language, whose shaped texts are already in visual order, the unit before the number and the caption after it.
    /// </summary>
    private (string Prefix, string Suffix) Around(string caption, string? unit)
    {
        var unitText = unit is null ? "" : unit;
        return rightToLeft
            ? (unitText.Length > 0 ? unitText + " " : "", "  " + caption)
            : (caption + "  ", unitText.Length > 0 ? " " + unitText : "");
    }
}
