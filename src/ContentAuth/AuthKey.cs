using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tovra.ContentAuth;

/// <summary>
/// Time-stamped address signatures of the content server: <c>path?auth_key=ts-rand-uid-md5</c>, where the
/// hash covers <c>path-ts-rand-uid-secret</c>. The client signs with it and the server checks the same shape.
/// </summary>
public static class AuthKey
{
    /// <summary>Name of the query parameter that carries the signature.</summary>
    public const string ParameterName = "auth_key";

    /// <summary>The key part <c>ts-rand-uid-hash</c> for <paramref name="path"/> signed at <paramref name="unixSeconds"/>.</summary>
    public static string Compute(string path, string secret, long unixSeconds, string rand, string userId = "0")
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var prefix = unixSeconds.ToString(CultureInfo.InvariantCulture) + "-" + rand + "-" + userId;
        return prefix + "-" + Hash(path, prefix, secret);
    }

    /// <summary>Signs <paramref name="path"/> now with a fresh random part: the path followed by "?auth_key=...".</summary>
    public static string Sign(string path, string secret, DateTimeOffset now)
    {
        return path + "?" + ParameterName + "=" + Compute(path, secret, UnixSeconds(now), Guid.NewGuid().ToString("N"));
    }

    /// <summary>
    /// True when <paramref name="authKey"/> is a well-formed signature of <paramref name="path"/> made with
    /// <paramref name="secret"/> whose time stamp lies within <paramref name="windowSeconds"/> of <paramref name="now"/>.
    /// The hash is compared in constant time.
    /// </summary>
    public static bool Validate(string path, string? authKey, string secret, DateTimeOffset now, long windowSeconds)
    {
        if (string.IsNullOrEmpty(authKey) || string.IsNullOrEmpty(secret) || authKey.Length > 256)
        {
            return false;
        }
        var parts = authKey.Split('-');
        if (parts.Length != 4 || parts[1].Length == 0 || parts[2].Length == 0 || parts[3].Length != 32)
        {
            return false;
        }
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var ts))
        {
            return false;
        }
        var nowSeconds = UnixSeconds(now);
        if (ts < nowSeconds - windowSeconds || ts > nowSeconds + windowSeconds)
        {
            return false;
        }
        var expected = Encoding.ASCII.GetBytes(Hash(path, parts[0] + "-" + parts[1] + "-" + parts[2], secret));
        var given = Encoding.ASCII.GetBytes(parts[3]);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Seconds since the Unix epoch, rounded to the nearest (ties to even), as signatures carry them.</summary>
    public static long UnixSeconds(DateTimeOffset time) =>
        (long)Math.Round((time - DateTimeOffset.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    private static string Hash(string path, string prefix, string secret)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(path + "-" + prefix + "-" + secret));
        return Convert.ToHexStringLower(digest);
    }
}
