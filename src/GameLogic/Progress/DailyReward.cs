using System.Globalization;
using Tovra.Engine;

/// <summary>
/// The daily reward: on the first start of a local day the game offers the next day of the streak; a day missed starts
/// the streak again at its first day. The last day claimed and the streak are kept through the value ciphers beside
/// the coins, so a hand edit of either reads as no streak at all rather than a longer one.
/// </summary>
public static class DailyReward
{
    public const string DayKey = "Runner.Daily.Day";
    public const string StreakKey = "Runner.Daily.Streak";

    /// <summary>The streak day (1 for the first) that <paramref name="today"/> offers, or null once today's is claimed.</summary>
    public static int? Offer(Progression progression, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (progression.DailyRewards.Count == 0)
        {
            return null;
        }
        var last = GameProgress.Value(DayKey);
        if (last == today.DayNumber)
        {
            return null;
        }
        var streak = GameProgress.Value(StreakKey);
        // Only the day right after the last claim goes on with the streak; a gap, a date before the last claim (the
        // clock set back) or a streak out of range starts again.
        var goesOn = last == today.DayNumber - 1 && streak >= 1 && streak <= progression.DailyRewards.Count;
        return goesOn ? (int)(streak % progression.DailyRewards.Count) + 1 : 1;
    }

    /// <summary>Gives today's reward and records the claim; null when there is nothing to claim today.</summary>
    public static DailyRewardDay? Claim(Progression progression, DateOnly today)
    {
        if (Offer(progression, today) is not { } day)
        {
            return null;
        }
        var reward = progression.DailyRewards[day - 1];
        GameProgress.Store(DayKey, today.DayNumber);
        GameProgress.Store(StreakKey, day);
        if (reward.PowerUp is { } kind)
        {
            PowerUpStore.AddStock(kind, 1);
        }
        var coins = reward.Coins > 0 ? GameProgress.Credit(reward.Coins) : GameProgress.Coins;
        Preferences.Save();
        Log.Info("Runner===daily reward: day " + day.ToString(CultureInfo.InvariantCulture) + " of " + progression.DailyRewards.Count.ToString(CultureInfo.InvariantCulture)
            + (reward.Coins > 0 ? ", " + reward.Coins.ToString(CultureInfo.InvariantCulture) + " coins" : "")
            + (reward.PowerUp is { } given ? ", a " + PowerUpStore.Describe(given) : "")
            + " (coins now " + coins.ToString(CultureInfo.InvariantCulture) + ")");
        NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.UI_REFRESH_COIN_COUNT);
        return reward;
    }
}
