using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The home screen's side panels: the three missions with their progress, and the board of the best runs on this
/// device. Both sit left of the title, clear of the hero on the right (mirrored in a right-to-left language).
/// </summary>
public static class HomePanels
{
    private static readonly Color Done = new(0.55f, 0.9f, 0.55f, 1f);

    /// <summary>The missions in a card: one line each with its progress, a finished one in green.</summary>
    public static SceneObject Missions(UIPanel parent, Progression progression, Vector2 centre, RunTally? run = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(progression);
        var holder = Holder(parent, "Missions");
        var entries = MissionBook.Current(progression);
        Add(holder, WidgetKit.Box(parent, "Card", UiKit.Panel, centre, 360, 150, 1));
        Add(holder, WidgetKit.Label(parent, "Heading", GameTexts.Get("Missions"), 26, UiKit.Accent, centre + new Vector2(0f, 50f), 3));
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var progress = run is { } tally ? MissionBook.ProgressWith(entry, tally) : entry.Progress;
            var line = Text(entry.Mission) + "  " + progress.ToString(CultureInfo.InvariantCulture) + "/" + entry.Mission.Target.ToString(CultureInfo.InvariantCulture);
            var color = progress >= entry.Mission.Target ? Done : UiKit.Bright;
            Add(holder, WidgetKit.Label(parent, "Mission " + i.ToString(CultureInfo.InvariantCulture), line, 19, color, centre + new Vector2(0f, 12f - (i * 30f)), 3));
        }
        return holder;
    }

    /// <summary>The missions finished by the last run, with their rewards, for the result screen.</summary>
    public static string DoneLine(IReadOnlyList<MissionRules> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        return string.Join("   ", done.Select(m => Text(m) + "  " + DailyRewardPanel.Format("MissionReward", m.Reward)));
    }

    /// <summary>The board: place, score, distance and date of the best runs, in a card hanging from <paramref name="top"/>.</summary>
    public static SceneObject Board(UIPanel parent, Progression progression, Vector2 top)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(progression);
        var holder = Holder(parent, "Board");
        var entries = Leaderboard.Entries(progression.BoardSize);
        // The card is as tall as the runs it lists, at most ten rows above the home screen's buttons.
        var rows = Math.Min(entries.Count, 10);
        var height = 60 + (Math.Max(1, rows) * 22);
        var centre = new Vector2(top.x, top.y - (height * 0.5f));
        Add(holder, WidgetKit.Box(parent, "Card", UiKit.Panel, centre, 360, height, 1));
        Add(holder, WidgetKit.Label(parent, "Heading", GameTexts.Get("Board"), 26, UiKit.Accent, new Vector2(centre.x, top.y - 25f), 3));
        if (entries.Count == 0)
        {
            Add(holder, WidgetKit.Label(parent, "Empty", GameTexts.Get("BoardEmpty"), 18, UiKit.Faint, new Vector2(centre.x, top.y - 58f), 3));
        }
        var meters = GameTexts.Get("Meters");
        for (var i = 0; i < entries.Count && i < rows; i++)
        {
            var e = entries[i];
            var line = (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + e.Score.ToString(CultureInfo.InvariantCulture) + "   "
                + e.Distance.ToString(CultureInfo.InvariantCulture) + " " + meters + "   " + e.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            Add(holder, WidgetKit.Label(parent, "Row " + i.ToString(CultureInfo.InvariantCulture), line, 17, i == 0 ? new Color(1f, 0.85f, 0.25f, 1f) : UiKit.Bright,
                new Vector2(centre.x, top.y - 58f - (i * 22f)), 3));
        }
        return holder;
    }

    /// <summary>A mission as the player reads it: "Collect 30 coins in one run".</summary>
    public static string Text(MissionRules mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        return DailyRewardPanel.Format("Mission." + mission.Kind, mission.Target);
    }

    private static SceneObject Holder(UIPanel parent, string name)
    {
        var holder = new SceneObject(name);
        holder.transform.SetParent(parent.transform, worldPositionStays: false);
        return holder;
    }

    private static void Add(SceneObject holder, Component widget) => widget.transform.SetParent(holder.transform, worldPositionStays: true);
}
