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
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrEmpty(authKey) || string.IsNullOrEmpty(secret) || authKey.Length > 256)
        {
            return false;
        }
        // Read in place (the server checks one per request): ts-rand-uid-md5, nothing allocated.
        ReadOnlySpan<char> key = authKey;
        Span<Range> parts = stackalloc Range[5];
        if (key.Split(parts, '-') != 4)
        {
            return false;
        }
        var given = key[parts[3]];
        if (key[parts[1]].IsEmpty || key[parts[2]].IsEmpty || given.Length != 32)
        {
            return false;
        }
        if (!long.TryParse(key[parts[0]], NumberStyles.None, CultureInfo.InvariantCulture, out var ts))
        {
            return false;
        }
        var nowSeconds = UnixSeconds(now);
        if (ts < nowSeconds - windowSeconds || ts > nowSeconds + windowSeconds)
        {
            return false;
        }
        // The hash of "path-ts-rand-uid-secret", as Compute makes it, against the given one as text.
        var prefix = key[..parts[2].End.GetOffset(key.Length)];
        var length = Encoding.UTF8.GetByteCount(path) + 1 + Encoding.UTF8.GetByteCount(prefix) + 1 + Encoding.UTF8.GetByteCount(secret);
        var rented = length > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(length) : null;
        try
        {
            var input = rented is null ? stackalloc byte[length] : rented.AsSpan(0, length);
            var at = Encoding.UTF8.GetBytes(path, input);
            input[at++] = (byte)'-';
            at += Encoding.UTF8.GetBytes(prefix, input[at..]);
            input[at++] = (byte)'-';
            Encoding.UTF8.GetBytes(secret, input[at..]);
            Span<byte> digest = stackalloc byte[16];
            MD5.HashData(input, digest);
            Span<char> expectedText = stackalloc char[32];
            Convert.TryToHexStringLower(digest, expectedText, out _);
            Span<byte> expected = stackalloc byte[32];
            Span<byte> givenBytes = stackalloc byte[32];
            Encoding.ASCII.GetBytes(expectedText, expected);
            Encoding.ASCII.GetBytes(given, givenBytes);
            return CryptographicOperations.FixedTimeEquals(expected, givenBytes);
        }
        finally
        {
            if (rented is not null)
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }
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
