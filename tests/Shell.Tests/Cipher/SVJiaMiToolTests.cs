/*
 * Checks the request-signing helpers: joining parameters, signing the result and making nonces.
 * CanShuPingJie sorts the list by name and writes each entry as name=value&. GetMiYao20Mi appends
 * accessSecret= and the secret to that text and returns its MD5 as lower-case hex.
 */
using System.Text;

namespace Tovra.Shell.Tests.Cipher;

[Collection("Engine")]
public class SVJiaMiToolTests
{
    public SVJiaMiToolTests() => TestCipherKeys.Apply();

    [Fact]
    public void Parameters_are_sorted_in_place_and_each_is_followed_by_an_ampersand()
    {
        var list = new List<CanShuData> { new("b", "2"), new("a", "1") };

        Assert.Equal("a=1&b=2&", SVJiaMiTool.CanShuPingJie(list));
        // The caller's own list is reordered, not a copy.
        Assert.Equal(["a", "b"], list.Select(p => p.Key));
    }

    /// <summary>
    /// Ordinal order goes by code: B (66) before a (97), _ (95) before a, and é (233) after z
    /// (122). A culture-aware sort would give another text and so another signature.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "B" }, "B=v&a=v&")]
    [InlineData(new[] { "b", "a_", "aa", "a" }, "a=v&a_=v&aa=v&b=v&")]
    [InlineData(new[] { "é", "z", "Z" }, "Z=v&z=v&é=v&")]
    public void Names_sort_by_ordinal_code_units(string[] names, string expected)
    {
        var list = names.Select(n => new CanShuData(n, "v")).ToList();

        Assert.Equal(expected, SVJiaMiTool.CanShuPingJie(list));
    }

    [Fact]
    public void Values_are_not_escaped_and_absent_parts_contribute_nothing()
    {
        var list = new List<CanShuData> { new("q", "a b&c=d"), new("n", null), new(null, "x") };

        // The absent name sorts first and is written as empty, and an absent value keeps its
        // equals sign.
        Assert.Equal("=x&n=&q=a b&c=d&", SVJiaMiTool.CanShuPingJie(list));
        Assert.Equal("", SVJiaMiTool.CanShuPingJie([]));
    }

    [Fact]
    public void Signature_is_the_md5_of_the_joined_parameters_and_the_secret()
    {
        var list = new List<CanShuData> { new("uid", "7"), new("time", "1700000000") };
        // The list has uid first, but the expected text has time first, so the signature must sort
        // before hashing. The ampersand after the last parameter separates it from the secret.
        var signed = "time=1700000000&uid=7&accessSecret=" + TestCipherKeys.AccessSecret;

        var signature = SVJiaMiTool.GetMiYao20Mi(list);

        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(signed))), signature);
        Assert.Matches("^[0-9a-f]{32}$", signature);
    }

    [Fact]
    public void Empty_list_signs_the_secret_alone()
    {
        // With no parameters there is no leading ampersand either.
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("accessSecret=" + TestCipherKeys.AccessSecret)));

        Assert.Equal(expected, SVJiaMiTool.GetMiYao20Mi([]));
    }

    [Fact]
    public void Nonces_differ_and_hold_only_letters_and_digits()
    {
        var nonces = Enumerable.Range(0, 50).Select(_ => SVJiaMiTool.GetRandon32string()).ToList();

        Assert.All(nonces, n => Assert.Matches("^[a-zA-Z0-9]{32}$", n));
        Assert.Equal(nonces.Count, nonces.Distinct().Count());
    }
}
