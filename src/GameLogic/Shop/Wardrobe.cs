using Tovra.Engine;

/// <summary>
/// What the player owns and wears. Owned models are kept as a set of bits beside the coins, under the same two
/// ciphers (<see cref="GameProgress"/>), so a purchase and its price are stored together; the outfit, which
/// gives nothing for free, is kept in the preferences as the list of worn models ("Runner.Outfit").
/// </summary>
public static class Wardrobe
{
    public const string OutfitKey = "Runner.Outfit";

    /// <summary>Raised after the outfit changed.</summary>
    public static event Action? OutfitChanged;

    public static bool IsOwned(string model) =>
        WardrobeCatalog.Contains(model) && (WardrobeCatalog.PriceOf(model) == 0 || (GameProgress.Owned & BitOf(model)) != 0);

    /// <summary>The model worn in each slot, in the order of <see cref="WardrobeCatalog.Slots"/>.</summary>
    public static IReadOnlyList<string> Outfit
    {
        get
        {
            var stored = Preferences.GetString(OutfitKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A model stored by hand that is unknown or not owned is ignored: its slot wears its first model.
            return [.. WardrobeCatalog.Slots.Select(slot =>
                stored.FirstOrDefault(model => WardrobeCatalog.SlotOf(model) == slot && IsOwned(model)) ?? slot + "_A")];
        }
    }

    public static bool IsWorn(string model) => Outfit.Contains(model);

    /// <summary>Buys <paramref name="model"/> with coins; nothing is spent unless it is bought.</summary>
    public static WardrobePurchase Buy(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!WardrobeCatalog.Contains(model))
        {
            return WardrobePurchase.Unknown;
        }
        if (IsOwned(model))
        {
            return WardrobePurchase.AlreadyOwned;
        }
        var price = WardrobeCatalog.PriceOf(model);
        if (!GameProgress.TryBuy(price, BitOf(model)))
        {
            Log.Info($"Runner===wardrobe: {model} costs {price}, {GameProgress.Coins} coins are too few");
            return WardrobePurchase.TooFewCoins;
        }
        Log.Info($"Runner===wardrobe: bought {model} for {price} coins");
        return WardrobePurchase.Bought;
    }

    /// <summary>Puts on an owned model in its slot and keeps the outfit; false for a model not owned.</summary>
    public static bool Wear(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!IsOwned(model))
        {
            return false;
        }
        var slot = WardrobeCatalog.SlotOf(model);
        var outfit = Outfit.Select(worn => WardrobeCatalog.SlotOf(worn) == slot ? model : worn);
        Preferences.SetString(OutfitKey, string.Join(',', outfit));
        Preferences.Save();
        OutfitChanged?.Invoke();
        return true;
    }

    private static long BitOf(string model)
    {
        var index = WardrobeCatalog.Models.ToList().IndexOf(model);
        return index < 0 ? 0L : 1L << index;
    }
}
