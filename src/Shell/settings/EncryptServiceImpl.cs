using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

/// <summary>Game-server addresses, set by the game logic, and the string scrambler shared with the servers.</summary>
public sealed class EncryptServiceImpl
{

    private static EncryptServiceImpl? shared;

    /// <summary>Game server host or address, without scheme.</summary>
    public static string mGameServer = "127.0.0.1";

    /// <summary>Game server port, as text.</summary>
    public static string mPort = "80";

    static EncryptServiceImpl() => EngineState.OnReset(ResetState);

    public static EncryptServiceImpl sharedInstance => shared ??= new EncryptServiceImpl();

    public static string mDownServer => GameLanguageIP._urlGateHead;

    public static string mHttpHead => GameLanguageIP.isUserHttps ? "https://" : "http://";

    /// <summary>Scheme, game server and port, without a trailing "/".</summary>
    public string UrlGameServer => HttpIpPort(mGameServer, true);

    public string urlValidationIp => UrlGameServer + "/Tarq/servlet/CheckApplePayServlet";

    public string UrlOurOrder => UrlGameServer + "/Tarq/servlet/PayOrder";

    public string urlTarqGame => UrlGameServer + "/Tarq/servlet/TarqGame";

    /// <summary>The service host's web root, ending in "/".</summary>
    public string UrlDownServer() => GameLanguageIP._urlGateHead;

    public string GetStatisticsIP() => UrlGameServer + "/Tarq/servlet/SaveUserPayInfoServlet";

    /// <summary>Shifts each UTF-16 unit by the build's offset minus its index, wrapping within 16 bits.</summary>
    public string EncryptMystring(string RawStr) => Shift(RawStr, -1);

    /// <summary>Undoes <see cref="EncryptMystring"/>.</summary>
    public string DecryptMystring(string RawStr) => Shift(RawStr, 1);

    public void LogEncrypt()
    {
    }

    internal static void ResetState()
    {
        mGameServer = "127.0.0.1";
        mPort = "80";
    }

    private static ushort ScramblerOffset()
    {
        var text = BuildSettings.GetRequired(SettingKeys.ScramblerOffset);
        return ushort.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var offset)
            ? offset
            : throw new BuildSettingsException($"The build setting '{SettingKeys.ScramblerOffset}' must be a whole number from 0 to 65535.");
    }

    // direction -1 encrypts (unit - i + K), +1 decrypts (unit + i - K).
    private static string Shift(string raw, int direction)
    {
        if (string.IsNullOrEmpty(raw))
        {
            return "";
        }
        int offset = ScramblerOffset();
        return string.Create(raw.Length, (raw, direction, offset), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = (char)(ushort)(state.raw[i] + (state.direction * (i - state.offset)));
            }
        });
    }

    private string HttpIpPort(string _ip, bool isEndPort) => mHttpHead + _ip + ":" + mPort + (isEndPort ? "" : "/");
}
