/*
 * Builds and runs the hidden upgrade page. Build must come first: it makes the widgets, fills the
 * row list and leaves the page closed, and the other methods work on what it stored. Toggle opens
 * or closes the page and redraws it on opening, so coins earned elsewhere show up. A press on a
 * row's button goes through Buy to PowerUpStore and then to Refresh, which reads coins, levels and
 * prices afresh, as the panel keeps no copy of them.
 */
using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The shop's power-up upgrades: one row a kind with its length now, its level and the price of the next upgrade.
/// Buying spends coins through the progress store (coins and level written together); too few coins change nothing
/// and say so.
/// </summary>
public sealed class UpgradesPanel : Script
{
    private readonly List<(PowerUpKind Kind, UILabel Line, UIButton Buy)> rows = [];
    /// <summary>
    /// Null until Build sets it; Buy and Refresh do nothing while it is.
    /// </summary>
    private Progression? progression;
    private UILabel? status;
    private UILabel? coins;

    /// <summary>Called with the coins left after a purchase.</summary>
    public event Action<long>? CoinsChanged;

    public bool IsOpen => sceneObject.activeSelf;

    /// <summary>
    /// Null for a kind without a row: Find then returns the default tuple, whose button is null.
    /// </summary>
    public UIButton? BuyButton(PowerUpKind kind) => rows.Find(r => r.Kind == kind).Buy;

    public static UpgradesPanel Build(UIPanel parent, Progression progression)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(progression);
        var holder = new SceneObject("Upgrades");
        holder.transform.SetParent(parent.transform, worldPositionStays: false);
        var panel = holder.AddComponent<UpgradesPanel>();
        panel.progression = progression;
        var rtl = GameTexts.IsRightToLeft;
        // Mirrors the page for right-to-left languages by flipping each x: the card's centre at
        // -160 moves to 160.
        var side = rtl ? -1f : 1f;
        var card = WidgetKit.Box(parent, "Card", UiKit.Panel, new Vector2(-160f * side, -10f), 820, 470, 30);
        card.raycastTarget = true;
        Add(holder, card);
        Add(holder, WidgetKit.Label(parent, "Title", GameTexts.Get("Upgrades"), 40, UiKit.Accent, new Vector2(-160f * side, 180f), 32));
        // Rows step down by 72 units: 105, 33, -39, -111. A fifth would land at -183, between the
        // status line at -160 and the Back button at -210, so more kinds need a new layout.
        var y = 105f;
        foreach (var rules in progression.PowerUps)
        {
            var kind = rules.Kind;
            Add(holder, WidgetKit.Box(parent, "Swatch", PowerUpLooks.ColorOf(kind), new Vector2(-520f * side, y), 40, 40, 31));
            var line = WidgetKit.Label(parent, "Line " + kind, "", 24, UiKit.Bright, new Vector2(-250f * side, y), 32);
            Add(holder, line);
            var buy = WidgetKit.Button(parent, "Buy " + kind, "", new Vector2(100f * side, y), 240, 56, () => panel.Buy(kind), UiKit.Accent, 33);
            Add(holder, buy);
            panel.rows.Add((kind, line, buy));
            y -= 72f;
        }
        panel.coins = WidgetKit.Label(parent, "Coins", "", 26, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(100f * side, 180f), 32);
        Add(holder, panel.coins);
        panel.status = WidgetKit.Label(parent, "Status", "", 22, UiKit.Faint, new Vector2(-160f * side, -160f), 32);
        Add(holder, panel.status);
        Add(holder, WidgetKit.Button(parent, "Back", GameTexts.Get("Back"), new Vector2(-160f * side, -210f), 200, 50, panel.Toggle, UiKit.Faint, 33));
        panel.Refresh();
        // Hidden only after the first Refresh, so the page starts closed with its texts filled in.
        holder.SetActive(false);
        return panel;
    }

    public void Toggle()
    {
        sceneObject.SetActive(!sceneObject.activeSelf);
        if (sceneObject.activeSelf)
        {
            status!.text = "";
            Refresh();
            Log.Info("Runner===screen upgrades");
        }
    }

    /// <summary>Buys the next upgrade of <paramref name="kind"/>, as its button does.</summary>
    public void Buy(PowerUpKind kind)
    {
        if (progression is null)
        {
            return;
        }
        if (PowerUpStore.TryUpgrade(kind, progression))
        {
            status!.text = "";
            // Listeners run before this panel redraws its own coin count.
            CoinsChanged?.Invoke(GameProgress.Coins);
        }
        else if (PowerUpStore.NextPrice(kind, progression) is not null)
        {
            // A refused purchase that still has a price can only lack coins; at the top level the
            // price is null and no message appears.
            status!.text = GameTexts.Get("TooFewCoins");
        }
        Refresh();
    }

    private void Refresh()
    {
        if (progression is null)
        {
            return;
        }
        coins!.text = GameTexts.Get("Coins") + "  " + GameProgress.Coins.ToString(CultureInfo.InvariantCulture);
        foreach (var (kind, line, buy) in rows)
        {
            // Rows are built from this same progression's kinds, so the lookup is expected to find
            // each one.
            var rules = progression.PowerUp(kind)!;
            var level = PowerUpStore.Upgrades(kind, progression);
            line.text = GameTexts.Get("PowerUp." + kind) + "   " + DailyRewardPanel.Format("UpgradeSeconds", (long)Math.Round(rules.SecondsAt(level)))
                + "   " + DailyRewardPanel.Format("UpgradeLevel", level, rules.UpgradePrices.Count);
            var price = PowerUpStore.NextPrice(kind, progression);
            // Inactive children are searched too, because Buy can be called while the page is
            // closed.
            buy.GetComponentInChildren<UILabel>(includeInactive: true)!.text = price is { } p ? DailyRewardPanel.Format("UpgradeBuy", p) : GameTexts.Get("UpgradeMax");
            buy.isEnabled = price is not null;
        }
    }

    /// <summary>
    /// Widgets are placed relative to the parent panel first, then moved under the holder without
    /// shifting, so switching the holder hides them together.
    /// </summary>
    private static void Add(SceneObject holder, Component widget) => widget.transform.SetParent(holder.transform, worldPositionStays: true);
}
