using System.Security.Cryptography;
using Tovra.Engine;

/// <summary>
/// The player's coins and best score, kept in the preferences as ciphertext. Each value is written twice, under two
/// ciphers: a copy edited by hand (text in place of a number, a forged cipher) is noticed, the other copy is read
/// instead and both are written back sound, so no coins are lost. Only when neither copy reads does a value start
/// again from 0, and the log says so.
/// </summary>
public static class GameProgress
{
    public const string CoinsKey = "Runner.Coins";
    public const string BestKey = "Runner.Best";
    public const string OwnedKey = "Runner.Owned";
    private const string CopySuffix = ".copy";

    public static long Coins => Read(CoinsKey);

    public static long Best => Read(BestKey);

    /// <summary>The wardrobe models bought so far, one bit each.</summary>
    public static long Owned => Read(OwnedKey);

    /// <summary>
    /// Spends <paramref name="price"/> coins on the models in <paramref name="ownedBits"/>: both are written together,
    /// or, with too few coins (or a negative price), nothing is.
    /// </summary>
    public static bool TryBuy(long price, long ownedBits)
    {
        var coins = Coins;
        if (price < 0 || price > coins)
        {
            return false;
        }
        Write(CoinsKey, coins - price);
        Write(OwnedKey, Owned | ownedBits);
        Preferences.Save();
        return true;
    }

    /// <summary>Adds <paramref name="coins"/> bought for money; a negative amount adds nothing.</summary>
    public static long Credit(long coins)
    {
        var total = Coins + Math.Max(0, coins);
        Write(CoinsKey, total);
        Preferences.Save();
        return total;
    }

    /// <summary>Adds a run's coins and keeps its score when it is a new best; true when it is.</summary>
    public static bool Record(int score, int coins)
    {
        var total = Coins + Math.Max(0, coins);
        Write(CoinsKey, total);
        var isBest = score > Best;
        if (isBest)
        {
            Write(BestKey, score);
        }
        Preferences.Save();
        return isBest;
    }

    /// <summary>A value the game keeps through the two ciphers, as the coins are; 0 when none is stored.</summary>
    public static long Value(string key) => Read(key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> through both ciphers (saved with the next save).</summary>
    public static void Store(string key, long value) => Write(key, Math.Max(0, value));

    /// <summary>
    /// Spends <paramref name="price"/> coins and stores <paramref name="writes"/> with them, all in one save; with too
    /// few coins (or a negative price) nothing is written.
    /// </summary>
    public static bool TrySpend(long price, params ReadOnlySpan<(string Key, long Value)> writes)
    {
        var coins = Coins;
        if (price < 0 || price > coins)
        {
            return false;
        }
        Write(CoinsKey, coins - price);
        foreach (var (key, value) in writes)
        {
            Write(key, Math.Max(0, value));
        }
        Preferences.Save();
        return true;
    }

    private static long Read(string key)
    {
        var primary = Decode(key, FaLaoHuHang.JieFaLaoChang);
        var copy = Decode(key + CopySuffix, BaoJiaWeiGuo.JieFaLaoChang);
        if (primary is { } value && (copy is null || copy == value))
        {
            if (copy is null && Preferences.HasKey(key + CopySuffix))
            {
                Repair(key, value, "its copy");
            }
            return value;
        }
        if (copy is { } kept)
        {
            Repair(key, kept, primary is null ? "the value" : "a value that disagrees with its copy");
            return kept;
        }
        if (Preferences.HasKey(key) || Preferences.HasKey(key + CopySuffix))
        {
            Log.Warning($"Runner===the stored {key} cannot be read (edited by hand?); it starts again from 0");
            Write(key, 0);
        }
        return 0;
    }

    private static void Repair(string key, long value, string what)
    {
        Log.Warning($"Runner===the stored {key} was not readable ({what}); its other copy, {value}, is kept");
        Write(key, value);
        Preferences.Save();
    }

    private static long? Decode(string key, Func<string, long> decrypt)
    {
        if (!Preferences.HasKey(key))
        {
            return null;
        }
        try
        {
            var value = decrypt(Preferences.GetString(key));
            return value >= 0 ? value : null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static void Write(string key, long value)
    {
        Preferences.SetString(key, FaLaoHuHang.JiaFaLao(value)!);
        Preferences.SetString(key + CopySuffix, BaoJiaWeiGuo.JiaFaLao(value)!);
    }
}
