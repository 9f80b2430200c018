/*
 * Pins the format of signed addresses: the address, then "?auth_key=" and a time stamp, a random
 * part, 0 and an MD5 hash joined by hyphens. Tests either sign through GetJianQuanUrl, which uses
 * the current time, or pass a fixed time and Guid to Sign. The key comes from BuildSettings, which
 * is shared by the whole process.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Tovra.Shell.Tests.Platform;

[Collection("Engine")]
public partial class AliossToolTests
{
    private const string Key = "K3yForTestsOnly0123456789abcdefZ";

    /// <summary>
    /// xUnit builds a new instance for each test, so the key is back in place even after the test
    /// that clears the settings.
    /// </summary>
    public AliossToolTests() => BuildSettings.SetAll(new Dictionary<string, string> { ["storage.urlSigningKey"] = Key });

    [Fact]
    public void The_signature_is_the_md5_of_the_address_and_the_key_part_with_the_key_replaced()
    {
        var signed = AliossTool.GetJianQuanUrl("/TEST/Android/TOVRA/V1.2.0/file.bundle");

        var match = AuthKey().Match(signed);
        Assert.True(match.Success, signed);
        Assert.Equal("/TEST/Android/TOVRA/V1.2.0/file.bundle", match.Groups["url"].Value);
        // The hash input is the address, a hyphen, this prefix and then the key, so the key sits
        // exactly where the hash stands in the result.
        var prefix = match.Groups["ts"].Value + "-" + match.Groups["rand"].Value + "-0-";
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("/TEST/Android/TOVRA/V1.2.0/file.bundle-" + prefix + Key)));
        Assert.Equal(expected, match.Groups["hash"].Value);
        Assert.DoesNotContain(Key, signed, StringComparison.Ordinal);
        // The stamp comes from the real clock, hence five seconds of tolerance either way.
        Assert.InRange(long.Parse(match.Groups["ts"].Value, System.Globalization.CultureInfo.InvariantCulture), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
    }

    [Fact]
    public void Two_signatures_in_the_same_second_differ()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var first = AliossTool.Sign("/a.txt", now, Guid.NewGuid());
        var second = AliossTool.Sign("/a.txt", now, Guid.NewGuid());

        Assert.NotEqual(first, second);
        Assert.StartsWith("/a.txt?auth_key=1777636800-", first, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(499, "1777636800-")] // half a second and less rounds down
    [InlineData(500, "1777636800-")] // ties go to even
    [InlineData(1500, "1777636802-")]
    public void The_time_stamp_rounds_to_the_nearest_second_with_ties_to_even(int milliseconds, string expected)
    {
        // Noon is 1777636800, an even second. 500 ms gives …800.5, which goes down to the even
        // 800; 1500 ms gives …801.5, which goes up to the even 802.
        var at = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc).AddMilliseconds(milliseconds);

        Assert.Contains("?auth_key=" + expected, AliossTool.Sign("/a", at, Guid.Empty), StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_with_a_query_still_gets_a_second_question_mark()
    {
        // The address is not parsed: "?auth_key=" is appended even when a query is already there.
        var signed = AliossTool.GetJianQuanUrl("/a.txt?v=2");

        Assert.StartsWith("/a.txt?v=2?auth_key=", signed, StringComparison.Ordinal);
    }

    [Fact]
    public void Signing_without_a_key_setting_is_a_configuration_error()
    {
        BuildSettings.SetAll([]);

        Assert.Throws<BuildSettingsException>(() => AliossTool.GetJianQuanUrl("/a"));
    }

    [GeneratedRegex("^(?<url>[^?]+)\\?auth_key=(?<ts>[0-9]+)-(?<rand>[0-9a-f]{32})-0-(?<hash>[0-9a-f]{32})$")]
    private static partial Regex AuthKey();
}
