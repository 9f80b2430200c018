using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tovra.Shell;

/// <summary>
/// Signs storage and content-server addresses with a time-stamped "auth_key" (type-A URL authentication):
/// url?auth_key=timestamp-rand-0-md5(url-timestamp-rand-0-key). The key comes from the build settings.
/// </summary>
public static class AliossTool
{

    public static readonly DateTime timeStampStartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The address followed by "?auth_key=" and a fresh signature; a new one on every call.</summary>
    public static string GetJianQuanUrl(string url) => Sign(url, DateTime.UtcNow, Guid.NewGuid());

    internal static string Sign(string url, DateTime utcNow, Guid rand)
    {
        var key = BuildSettings.GetRequired(SettingKeys.UrlSigningKey);
        // Past 2038 the count no longer fits 32 bits; it is written in full rather than wrapped negative.
        var ts = (long)Math.Round((utcNow - timeStampStartTime).TotalSeconds, MidpointRounding.ToEven);
        var prefix = ts.ToString(CultureInfo.InvariantCulture) + "-" + rand.ToString("N") + "-0-";
        var hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url + "-" + prefix + key)));
        return url + "?auth_key=" + prefix + hash;
    }
}
