using System.Globalization;
using Tovra.Engine;

/// <summary>
/// The three missions the player works on. Each slot keeps the index of its mission in the package's table (ciphered,
/// with the mission's id in plain text beside it, so a table changed by an update is noticed and the slot takes a new
/// mission) and its progress (ciphered). A finished mission pays its coins and makes room for the next of the table.
/// </summary>
public static class MissionBook
{
    public const int Slots = 3;
    public const string NextKey = "Runner.Missions.Next";

    /// <summary>A mission in a slot and how far the player has come with it.</summary>
    public readonly record struct Entry(int Slot, MissionRules Mission, long Progress)
    {
        public bool IsDone => Progress >= Mission.Target;
    }

    public static string IndexKey(int slot) => "Runner.Mission." + slot.ToString(CultureInfo.InvariantCulture) + ".Index";

    public static string IdKey(int slot) => "Runner.Mission." + slot.ToString(CultureInfo.InvariantCulture) + ".Id";

    public static string ProgressKey(int slot) => "Runner.Mission." + slot.ToString(CultureInfo.InvariantCulture) + ".Progress";

    /// <summary>The missions in their slots, filling empty or outdated slots from the table first.</summary>
    public static IReadOnlyList<Entry> Current(Progression progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        var table = progression.Missions;
        var entries = new List<Entry>(Slots);
        if (table.Count == 0)
        {
            return entries;
        }
        var changed = false;
        for (var slot = 0; slot < Slots; slot++)
        {
            var index = GameProgress.Value(IndexKey(slot));
            var stored = Preferences.GetString(IdKey(slot));
            if (index < 0 || index >= table.Count || table[(int)index].Id != stored || entries.Exists(e => e.Mission.Id == stored))
            {
                index = TakeNext(table, entries);
                Fill(slot, (int)index, table);
                changed = true;
            }
            entries.Add(new Entry(slot, table[(int)index], Math.Min(GameProgress.Value(ProgressKey(slot)), table[(int)index].Target)));
        }
        if (changed)
        {
            Preferences.Save();
        }
        return entries;
    }

    /// <summary>How far each mission would be with <paramref name="run"/> added, without storing anything.</summary>
    public static long ProgressWith(Entry entry, RunTally run) => Math.Min(entry.Mission.Target, Add(entry.Mission, entry.Progress, run));

    /// <summary>
    /// Adds a finished run to the missions: finished ones pay and are replaced; returns the ones finished by it.
    /// </summary>
    public static IReadOnlyList<MissionRules> Record(Progression progression, RunTally run)
    {
        var done = new List<MissionRules>();
        var entries = Current(progression).ToList();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var progress = Add(entry.Mission, entry.Progress, run);
            if (progress < entry.Mission.Target)
            {
                GameProgress.Store(ProgressKey(entry.Slot), progress);
                entries[i] = entry with { Progress = progress };
                continue;
            }
            done.Add(entry.Mission);
            var coins = GameProgress.Credit(entry.Mission.Reward);
            Log.Info("Runner===mission done: " + Describe(entry.Mission) + " (+" + entry.Mission.Reward.ToString(CultureInfo.InvariantCulture) + " coins, coins now " + coins.ToString(CultureInfo.InvariantCulture) + ")");
            var next = TakeNext(progression.Missions, entries);
            Fill(entry.Slot, next, progression.Missions);
            entries[i] = new Entry(entry.Slot, progression.Missions[next], 0);
            NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.INGAME_MAIN_TASK_SUCCED_PAGE_SHOW);
        }
        Preferences.Save();
        Log.Info("Runner===missions: " + string.Join("; ", entries.Select(e => Describe(e.Mission) + " " + e.Progress.ToString(CultureInfo.InvariantCulture) + "/" + e.Mission.Target.ToString(CultureInfo.InvariantCulture))));
        return done;
    }

    /// <summary>The mission in English, for the log: "collect 30 coins in one run".</summary>
    public static string Describe(MissionRules mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        var n = mission.Target.ToString(CultureInfo.InvariantCulture);
        return mission.Kind switch
        {
            MissionKind.CoinsInRun => "collect " + n + " coins in one run",
            MissionKind.Strikes => "strike " + n + " guards",
            MissionKind.Magnets => "take " + n + " magnets",
            MissionKind.DistanceInRun => "run " + n + " m in one run",
            MissionKind.DistanceWithoutCoin => "run " + n + " m without a coin",
            _ => "jump " + n + " times",
        };
    }

    private static long Add(MissionRules mission, long progress, RunTally run)
    {
        var value = mission.Kind switch
        {
            MissionKind.CoinsInRun => run.Coins,
            MissionKind.Strikes => run.Strikes,
            MissionKind.Magnets => run.Magnets,
            MissionKind.DistanceInRun => run.Distance,
            MissionKind.DistanceWithoutCoin => run.LongestWithoutCoin,
            _ => run.Jumps,
        };
        value = Math.Max(0, value);
        // Missions of one run count the best run; the others add up, without wrapping.
        return mission.InOneRun ? Math.Max(progress, value) : (progress > long.MaxValue - value ? long.MaxValue : progress + value);
    }

    // The next mission of the table after the last one taken, skipping those already in a slot; the table starts over
    // at its end.
    private static int TakeNext(IReadOnlyList<MissionRules> table, List<Entry> taken)
    {
        var next = GameProgress.Value(NextKey);
        for (var tries = 0; tries < table.Count; tries++)
        {
            var index = (int)((next + tries) % table.Count);
            if (!taken.Exists(e => e.Mission.Id == table[index].Id))
            {
                GameProgress.Store(NextKey, (index + 1) % table.Count);
                return index;
            }
        }
        return (int)(next % table.Count);
    }

    private static void Fill(int slot, int index, IReadOnlyList<MissionRules> table)
    {
        GameProgress.Store(IndexKey(slot), index);
        GameProgress.Store(ProgressKey(slot), 0);
        Preferences.SetString(IdKey(slot), table[index].Id);
    }
}

/// <summary>What a run did, as the missions count it.</summary>
public readonly record struct RunTally(long Coins, long Strikes, long Magnets, long Distance, long LongestWithoutCoin, long Jumps)
{
    public static RunTally Of(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return new RunTally(run.Coins, run.Enemies, run.PowerUps.Taken(PowerUpKind.Magnet), (long)run.Distance, (long)run.LongestWithoutCoin, run.Jumps);
    }
}
