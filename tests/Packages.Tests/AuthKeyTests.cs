/*
 * Checks AuthKey, which signs content paths with an expiring key made of a timestamp, a random
 * part, a constant 0 and an MD5, joined by dashes. Sign picks the random part itself, while
 * Compute takes every input and so gives repeatable values for the known-value and refusal tests.
 * Validate gets the path, the key, the secret, the current time and a window in seconds; a fixed
 * Now keeps the results independent of the clock.
 */
using Tovra.ContentAuth;

namespace Tovra.Packages.Tests;

public class AuthKeyTests
{
    private const string Secret = "abcdefghijklmnopqrstuvwxyz012345";
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 5, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Signed_address_has_the_expected_shape_and_validates()
    {
        var signed = AuthKey.Sign("/TEST/Android/TOVRA/V1.2.0/a.bundle", Secret, Now);
        // Ten is the length of "?auth_key=", so the slice is the bare key that Validate expects.
        var key = signed[(signed.IndexOf("?auth_key=", StringComparison.Ordinal) + 10)..];
        var parts = key.Split('-');
        Assert.Equal(4, parts.Length);
        Assert.Equal(Now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture), parts[0]);
        Assert.Matches("^[0-9a-f]{32}$", parts[1]);
        Assert.Equal("0", parts[2]);
        Assert.Matches("^[0-9a-f]{32}$", parts[3]);
        Assert.DoesNotContain(Secret, signed, StringComparison.Ordinal);
        Assert.True(AuthKey.Validate("/TEST/Android/TOVRA/V1.2.0/a.bundle", key, Secret, Now, 60));
        // Same path, secret and time: only the random part, and with it the hash, can make the two
        // differ.
        Assert.NotEqual(signed, AuthKey.Sign("/TEST/Android/TOVRA/V1.2.0/a.bundle", Secret, Now));
    }

    [Fact]
    public void Known_value_matches_md5_of_path_and_key_parts()
    {
        // md5("/a-100-r-0-s") computed independently.
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("/a-100-r-0-s"u8));
        // The path and the secret enter only the hashed text, at its start and end; the key itself
        // shows just the time, the random part and the 0.
        Assert.Equal("100-r-0-" + expected, AuthKey.Compute("/a", "s", 100, "r"));
    }

    public static TheoryData<string, string?, long> Refused => new()
    {
        { "/other/path", null, 0 },          // signed for another path
        { "/p", "", 0 },                     // empty key
        { "/p", "garbage", 0 },              // malformed
        { "/p", null, 61 },                  // expired (older than the window)
        { "/p", null, -61 },                 // dated in the future beyond the window
        { "/p", "wrongsecret", 0 },          // signed with another secret
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Forged_expired_or_malformed_keys_are_refused(string path, string? keyOverride, long ageSeconds)
    {
        // A positive age puts the signing before Now and a negative one after it, so 61 and -61
        // each lie one second outside the 60-second window.
        var signedAt = Now.AddSeconds(-ageSeconds);
        // Null means a properly signed key for "/p", so the path or the age alone must cause the
        // refusal. "wrongsecret" is a marker, not a key; other values are passed as they are.
        var key = keyOverride switch
        {
            null => AuthKey.Compute("/p", Secret, signedAt.ToUnixTimeSeconds(), "rand"),
            "wrongsecret" => AuthKey.Compute("/p", "another-secret", signedAt.ToUnixTimeSeconds(), "rand"),
            _ => keyOverride,
        };
        Assert.False(AuthKey.Validate(path, key, Secret, Now, 60));
    }
}
