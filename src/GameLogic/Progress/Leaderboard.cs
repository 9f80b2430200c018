using System.Globalization;
using Tovra.Engine;

/// <summary>
/// The home screen's board of the best runs on this device: score, distance and the local date of each, best first,
/// kept through the value ciphers so an entry edited by hand is left out rather than shown.
/// </summary>
public static class Leaderboard
{
    public const string CountKey = "Runner.Board.Count";

    public readonly record struct Entry(long Score, long Distance, DateOnly Date);

    private static string Key(int place, string field) => "Runner.Board." + place.ToString(CultureInfo.InvariantCulture) + "." + field;

    public static IReadOnlyList<Entry> Entries(int size)
    {
        var count = (int)Math.Clamp(GameProgress.Value(CountKey), 0, Math.Max(0, size));
        var entries = new List<Entry>(count);
        for (var place = 0; place < count; place++)
        {
            var day = GameProgress.Value(Key(place, "Day"));
            if (day <= 0 || day > DateOnly.MaxValue.DayNumber)
            {
                continue;
            }
            entries.Add(new Entry(GameProgress.Value(Key(place, "Score")), GameProgress.Value(Key(place, "Distance")), DateOnly.FromDayNumber((int)day)));
        }
        entries.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        return entries;
    }

    /// <summary>Puts a finished run on the board when it is among the best <paramref name="size"/>; its place (0 for the top) or null.</summary>
    public static int? Add(int size, long score, long distance, DateOnly date)
    {
        var entries = Entries(size).ToList();
        var place = entries.FindIndex(e => score > e.Score);
        if (place < 0)
        {
            place = entries.Count;
        }
        if (place >= size || score <= 0)
        {
            return null;
        }
        entries.Insert(place, new Entry(score, distance, date));
        if (entries.Count > size)
        {
            entries.RemoveAt(entries.Count - 1);
        }
        for (var i = 0; i < entries.Count; i++)
        {
            GameProgress.Store(Key(i, "Score"), entries[i].Score);
            GameProgress.Store(Key(i, "Distance"), entries[i].Distance);
            GameProgress.Store(Key(i, "Day"), entries[i].Date.DayNumber);
        }
        GameProgress.Store(CountKey, entries.Count);
        Preferences.Save();
        Log.Info("Runner===board: the run's score " + score.ToString(CultureInfo.InvariantCulture) + " takes place " + (place + 1).ToString(CultureInfo.InvariantCulture) + " of " + entries.Count.ToString(CultureInfo.InvariantCulture));
        return place;
    }
}
