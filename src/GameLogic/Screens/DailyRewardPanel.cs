using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The daily reward's panel over the home screen: the seven days of the streak with today's lit, what today gives and
/// Claim. Claiming pays through the progress store and closes the panel; the home screen's coins follow.
/// </summary>
public sealed class DailyRewardPanel : Script
{
    private Progression? progression;
    private Action? claimed;

    public bool IsOpen => sceneObject.activeSelf;

    public UIButton? ClaimButton { get; private set; }

    /// <summary>The streak day the panel offers.</summary>
    public int Day { get; private set; }

    public static DailyRewardPanel Build(UIPanel parent, Progression progression, int day, Action claimed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(progression);
        var holder = new SceneObject("DailyReward");
        holder.transform.SetParent(parent.transform, worldPositionStays: false);
        var panel = holder.AddComponent<DailyRewardPanel>();
        panel.progression = progression;
        panel.claimed = claimed;
        panel.Day = day;
        var rtl = GameTexts.IsRightToLeft;
        var shade = WidgetKit.Box(parent, "Shade", new Color(0f, 0f, 0f, 0.55f), Vector2.zero, 1280, 720, 40);
        // The shade takes the pointer: nothing under the panel is pressed while it shows.
        shade.raycastTarget = true;
        shade.transform.SetParent(holder.transform, worldPositionStays: true);
        Add(holder, WidgetKit.Box(parent, "Card", UiKit.Panel, Vector2.zero, 860, 420, 41));
        Add(holder, WidgetKit.Label(parent, "Title", GameTexts.Get("Daily"), 46, UiKit.Accent, new Vector2(0f, 160f), 43));
        var days = progression.DailyRewards.Count;
        Add(holder, WidgetKit.Label(parent, "DayOf", Format("DailyDay", day, days), 28, UiKit.Bright, new Vector2(0f, 105f), 43));
        var step = Math.Min(112f, 800f / days);
        for (var i = 0; i < days; i++)
        {
            var x = ((i - ((days - 1) * 0.5f)) * step) * (rtl ? -1f : 1f);
            var reward = progression.DailyRewards[i];
            var today = i == day - 1;
            var color = today ? UiKit.Accent : i < day - 1 ? new Color(0.3f, 0.45f, 0.35f, 1f) : new Color(0.2f, 0.24f, 0.34f, 1f);
            Add(holder, WidgetKit.Box(parent, "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), color, new Vector2(x, 15f), (int)step - 10, 110, 42));
            Add(holder, WidgetKit.Label(parent, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 26, today ? UiKit.Backdrop : UiKit.Bright, new Vector2(x, 45f), 43));
            Add(holder, WidgetKit.Label(parent, "Gift", Describe(reward), 17, today ? UiKit.Backdrop : UiKit.Faint, new Vector2(x, -5f), 43));
        }
        Add(holder, WidgetKit.Label(parent, "Today", Describe(progression.DailyRewards[day - 1]), 30, new Color(1f, 0.85f, 0.25f, 1f), new Vector2(0f, -85f), 43));
        panel.ClaimButton = WidgetKit.Button(parent, "Claim", GameTexts.Get("Claim"), new Vector2(0f, -155f), 260, 70, panel.Claim, UiKit.Accent, 44);
        Add(holder, panel.ClaimButton);
        NotificationCenter.DefaultCenter.PostNotification(panel, NotificationConstant.UI_SHOW_DAILY_WELFARE_PANEL);
        Log.Info("Runner===daily reward offered: day " + day.ToString(CultureInfo.InvariantCulture) + " of " + days.ToString(CultureInfo.InvariantCulture));
        return panel;
    }

    /// <summary>Takes today's reward and closes the panel, as Claim does.</summary>
    public void Claim()
    {
        if (progression is not null && DailyReward.Claim(progression, GameClock.Today) is not null)
        {
            claimed?.Invoke();
        }
        sceneObject.SetActive(false);
    }

    /// <summary>A day's reward in the player's language: "120 coins", "Magnet", "500 coins + Score ×2".</summary>
    public static string Describe(DailyRewardDay reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var coins = reward.Coins > 0 ? Format("DailyCoins", reward.Coins) : null;
        var powerUp = reward.PowerUp is { } kind ? GameTexts.Get("PowerUp." + kind) : null;
        return coins is not null && powerUp is not null ? coins + " + " + powerUp : coins ?? powerUp ?? "";
    }

    /// <summary>A text of the game with numbers put in its {0} and {1}.</summary>
    public static string Format(string key, params ReadOnlySpan<long> numbers) => GameTexts.Format(key, numbers);

    private static void Add(SceneObject holder, Component widget) => widget.transform.SetParent(holder.transform, worldPositionStays: true);
}
