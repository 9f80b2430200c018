using System.Globalization;
using Tovra.Engine;

/// <summary>
/// The player's power-ups off the road: the upgrades bought in the shop (each makes a kind last longer) and the ones
/// in stock from daily rewards, which start the next run. Both are kept through the value ciphers beside the coins.
/// </summary>
public static class PowerUpStore
{
    public static string UpgradeKey(PowerUpKind kind) => "Runner.Upgrade." + kind;

    public static string StockKey(PowerUpKind kind) => "Runner.Stock." + kind;

    /// <summary>Upgrades bought for <paramref name="kind"/>, within what the package offers.</summary>
    public static int Upgrades(PowerUpKind kind, Progression progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        var most = progression.PowerUp(kind)?.UpgradePrices.Count ?? 0;
        return (int)Math.Min(most, GameProgress.Value(UpgradeKey(kind)));
    }

    public static long Stock(PowerUpKind kind) => GameProgress.Value(StockKey(kind));

    public static void AddStock(PowerUpKind kind, int count) => GameProgress.Store(StockKey(kind), SaturatingAdd(Stock(kind), count));

    /// <summary>Takes one of <paramref name="kind"/> from the stock; false when there is none.</summary>
    public static bool TakeStock(PowerUpKind kind)
    {
        var stock = Stock(kind);
        if (stock <= 0)
        {
            return false;
        }
        GameProgress.Store(StockKey(kind), stock - 1);
        Preferences.Save();
        return true;
    }

    /// <summary>The price of the next upgrade of <paramref name="kind"/>, or null when every upgrade is bought.</summary>
    public static int? NextPrice(PowerUpKind kind, Progression progression)
    {
        var rules = progression.PowerUp(kind);
        var bought = Upgrades(kind, progression);
        return rules is null || bought >= rules.UpgradePrices.Count ? null : rules.UpgradePrices[bought];
    }

    /// <summary>Buys the next upgrade of <paramref name="kind"/>: coins and level written together, or nothing.</summary>
    public static bool TryUpgrade(PowerUpKind kind, Progression progression)
    {
        if (NextPrice(kind, progression) is not { } price)
        {
            return false;
        }
        var level = Upgrades(kind, progression) + 1;
        if (!GameProgress.TrySpend(price, (UpgradeKey(kind), level)))
        {
            return false;
        }
        Log.Info("Runner===upgrade bought: " + Describe(kind) + " level " + level.ToString(CultureInfo.InvariantCulture) + " for " + price.ToString(CultureInfo.InvariantCulture) + " coins");
        NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.MI_TOOL_UPGRADE_SUCCESS);
        NotificationCenter.DefaultCenter.PostNotification(null, NotificationConstant.UI_REFRESH_COIN_COUNT);
        return true;
    }

    /// <summary>The kind's name in the log: "magnet", "multiplier", "shield", "jump boost".</summary>
    public static string Describe(PowerUpKind kind) => kind switch
    {
        PowerUpKind.JumpBoost => "jump boost",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static long SaturatingAdd(long a, long b) => b > 0 && a > long.MaxValue - b ? long.MaxValue : Math.Max(0, a + b);
}
