using System.Security.Cryptography;
using System.Text;
using Tovra.Shell;

/// <summary>Signing of web-service parameters with the access secret, and random nonce strings.</summary>
public static class SVJiaMiTool
{
    private const string NonceAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private const int NonceLength = 32;

    private static readonly Comparison<CanShuData> ByKeyOrdinal = (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private static MD5? _MD5;

    /// <summary>The shared digest object, made on first read.</summary>
    public static MD5 MD5 => _MD5 ??= MD5.Create();

    /// <summary>
    /// Sorts the caller's list in place by name (ordinal) and joins it as name=value&amp;, every entry
    /// followed by "&amp;". Values are not escaped.
    /// </summary>
    public static string CanShuPingJie(List<CanShuData> CanshuList)
    {
        CanshuList.Sort(ByKeyOrdinal);
        var text = new StringBuilder();
        foreach (var entry in CanshuList)
        {
            text.Append(entry.Key).Append('=').Append(entry.CanShuValue).Append('&');
        }
        return text.ToString();
    }

    /// <summary>Lower-case hex MD5 of the canonical parameters followed by "accessSecret=" and the secret.</summary>
    public static string GetMiYao20Mi(List<CanShuData> CanshuList)
    {
        var secret = BuildSettings.GetRequired(SettingKeys.UrlSigningKey);
        return Utf8Digest.Md5Hex(CanShuPingJie(CanshuList) + "accessSecret=" + secret);
    }

    /// <summary>32 random ASCII letters and digits from the system's secure generator.</summary>
    public static string GetRandon32string() => RandomNumberGenerator.GetString(NonceAlphabet, NonceLength);
}
