using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovra.Engine;

/// <summary>
/// The player's coins and best score, kept in the preferences as ciphertext. Each value is written twice, under two
/// ciphers: a copy edited by hand (text in place of a number, a forged cipher) is noticed, the other copy is read
/// instead and both are written back sound, so no coins are lost. Only when neither copy reads does a value start
/// again from 0, and the log says so.
/// <para>
/// What is enciphered names the value and the player's store (a random id kept beside the values) and carries a
/// digest of both with the value, so a ciphertext copied from another value, another player or another cipher's
/// blocks does not read. Saves written before that carry the bare number; they are read while nothing in the store
/// has the bound form yet, and the next write turns them into it.
/// </para>
/// </summary>
public static class GameProgress
{
    public const string CoinsKey = "Runner.Coins";
    public const string BestKey = "Runner.Best";
    public const string OwnedKey = "Runner.Owned";

    /// <summary>The random id of this player's store, bound into every value.</summary>
    public const string StoreKey = "Runner.Store";

    /// <summary>The most coins a player can hold; more is not added.</summary>
    public const long MaxCoins = 999_999_999;

    private const string CopySuffix = ".copy";
    private const char Separator = '|';

    /// <summary>The value each key of each store last read or was written as in this process: the tie-break when its two copies disagree.</summary>
    private static readonly Dictionary<string, long> LastGood = new(StringComparer.Ordinal);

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
        if (price < 0 || price > coins || ownedBits < 0)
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
        var total = AddCoins(Coins, coins);
        Write(CoinsKey, total);
        Preferences.Save();
        return total;
    }

    /// <summary>Adds a run's coins and keeps its score when it is a new best; true when it is.</summary>
    public static bool Record(int score, int coins)
    {
        var total = AddCoins(Coins, coins);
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

    /// <summary><paramref name="held"/> plus a non-negative <paramref name="added"/>, held at <see cref="MaxCoins"/>.</summary>
    private static long AddCoins(long held, long added)
    {
        var room = MaxCoins - held;
        var take = Math.Max(0, added);
        if (take > room)
        {
            Log.Warning($"Runner===coins stop at {MaxCoins.ToString(CultureInfo.InvariantCulture)}; {(take - room).ToString(CultureInfo.InvariantCulture)} more are not added");
            return MaxCoins;
        }
        return held + take;
    }

    private static long MaxOf(string key) => key switch
    {
        CoinsKey => MaxCoins,
        BestKey => int.MaxValue,
        _ => long.MaxValue,
    };

    private static long Read(string key)
    {
        var bound = AnyBound();
        var primary = Decode(key, key, FaLaoHuHang.JieFaLaoZi, bound);
        var copy = Decode(key, key + CopySuffix, BaoJiaWeiGuo.JieFaLaoZi, bound);
        if (primary is { } value && copy is { } other && value != other)
        {
            // Two sound copies that disagree: one was put there from elsewhere. The larger is never trusted for it.
            var kept = LastGood.TryGetValue(LastGoodKey(key), out var last) && (last == value || last == other) ? last : Math.Min(value, other);
            Repair(key, kept, "its two copies disagree");
            return kept;
        }
        if (primary is { } only)
        {
            if (copy is null && Preferences.HasKey(key + CopySuffix))
            {
                Repair(key, only, "its copy");
            }
            LastGood[LastGoodKey(key)] = only;
            return only;
        }
        if (copy is { } kept2)
        {
            Repair(key, kept2, "the value");
            return kept2;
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
        Log.Warning($"Runner===the stored {key} was not readable ({what}); its other copy, {value.ToString(CultureInfo.InvariantCulture)}, is kept");
        Write(key, value);
        Preferences.Save();
    }

    /// <summary>Whether any stored value has the bound form: from then on bare numbers are refused.</summary>
    private static bool AnyBound()
    {
        var store = Preferences.GetString(StoreKey);
        if (store.Length == 0)
        {
            return false;
        }
        foreach (var key in (string[])[CoinsKey, BestKey, OwnedKey])
        {
            if (Preferences.HasKey(key) && TryDecrypt(FaLaoHuHang.JieFaLaoZi, Preferences.GetString(key))?.Contains(Separator, StringComparison.Ordinal) == true)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The value stored under <paramref name="storedKey"/> for <paramref name="key"/>, or null when it is missing, forged or out of range.</summary>
    private static long? Decode(string key, string storedKey, Func<string, string?> decrypt, bool boundOnly)
    {
        if (!Preferences.HasKey(storedKey))
        {
            return null;
        }
        var text = TryDecrypt(decrypt, Preferences.GetString(storedKey));
        if (text is null)
        {
            return null;
        }
        string number;
        var parts = text.Split(Separator);
        if (parts.Length == 4)
        {
            if (parts[0] != key || parts[1] != Preferences.GetString(StoreKey) || parts[3] != Digest(parts[0], parts[1], parts[2]))
            {
                return null;
            }
            number = parts[2];
        }
        else if (parts.Length == 1 && !boundOnly)
        {
            number = parts[0];
        }
        else
        {
            return null;
        }
        return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= MaxOf(key) ? value : null;
    }

    private static string? TryDecrypt(Func<string, string?> decrypt, string stored)
    {
        try
        {
            return decrypt(stored);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    private static void Write(string key, long value)
    {
        var store = Preferences.GetString(StoreKey);
        if (store.Length == 0)
        {
            store = BindOldSave();
        }
        var number = value.ToString(CultureInfo.InvariantCulture);
        var bound = string.Join(Separator, key, store, number, Digest(key, store, number));
        Preferences.SetString(key, FaLaoHuHang.JiaFaLao(bound)!);
        Preferences.SetString(key + CopySuffix, BaoJiaWeiGuo.JiaFaLao(bound)!);
        LastGood[LastGoodKey(key)] = value;
    }

    private static string LastGoodKey(string key) => Preferences.GetString(StoreKey) + Separator + key;

    /// <summary>
    /// Gives the store its id and rewrites every value of an old save in the bound form at once (a value left bare
    /// would be refused once one is bound). The id of the store.
    /// </summary>
    private static string BindOldSave()
    {
        var old = new List<(string Key, long Value)>();
        foreach (var key in (string[])[CoinsKey, BestKey, OwnedKey])
        {
            var primary = Decode(key, key, FaLaoHuHang.JieFaLaoZi, boundOnly: false);
            var copy = Decode(key, key + CopySuffix, BaoJiaWeiGuo.JieFaLaoZi, boundOnly: false);
            if ((primary ?? copy) is { } either)
            {
                old.Add((key, Math.Min(primary ?? either, copy ?? either)));
            }
        }
        var store = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        Preferences.SetString(StoreKey, store);
        foreach (var (key, value) in old)
        {
            Write(key, value);
        }
        return store;
    }

    private static string Digest(string key, string store, string number) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key + Separator + store + Separator + number)).AsSpan(0, 8));
}
