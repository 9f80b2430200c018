using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

/// <summary>
/// The server address book: one configured service host turned into the gate head, gate service and
/// statistics addresses. The player's language lives in the other half of this class.
/// </summary>
public static partial class GameLanguageIP
{

    public static bool isUserHttps;

    /// <summary>Scheme, host and port of the service host's web root, ending in "/".</summary>
    public static string _urlGateHead = "http://127.0.0.1:8080/";

    /// <summary>The service host name without scheme.</summary>
    public static string _urlDefHost = "127.0.0.1";

    public static string _urlGate = "";

    public static string _urlStatistics = "";

    /// <summary>Server region names, in the order the region choice lists them.</summary>
    public static string[] ServNameList = ["America", "Japan", "Singapore", "Germany", "Dubai", "Mumbai", "England"];

    private static string? versionFileRootOverride;

    static GameLanguageIP() => EngineState.OnReset(ResetAddresses);

    /// <summary>The release service host URL; the test host replaces it when the host forces the test server.</summary>
    public static string _InitIP => BuildSettings.GetRequired(SettingKeys.ReleaseHost);

    /// <summary>The gate service. Cached on first read and never recomputed, even by a later <see cref="InitData"/>.</summary>
    public static string urlGate
    {
        get
        {
            if (string.IsNullOrEmpty(_urlGate))
            {
                _urlGate = _urlGateHead + "Tarq/gateSv";
            }
            return _urlGate;
        }
    }

    public static string urlStatisticsSelf => _urlStatistics;

    public static bool isEditor => false;

    /// <summary>
    /// The web root the version check fetches its file from: the gate head, unless the host set another one
    /// with <see cref="SetVersionFileRoot"/>.
    /// </summary>
    public static string VersionFileRoot => versionFileRootOverride ?? EncryptServiceImpl.sharedInstance.UrlDownServer();

    /// <summary>
    /// For the host: serve the version file from <paramref name="webRoot"/> (an absolute http or https URL) instead
    /// of the gate head, for a web server that is not on the address book's fixed ports (an embedded demo server on
    /// an ephemeral port). <see cref="InitData"/> keeps it; the version check builds its address on it from the next
    /// check on, and everything else in the address book is unchanged.
    /// </summary>
    public static void SetVersionFileRoot(string webRoot)
    {
        ArgumentNullException.ThrowIfNull(webRoot);
        if (!Uri.TryCreate(webRoot, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            throw new ArgumentException($"The version file's web root must be an absolute http or https URL without query, not '{webRoot}'.", nameof(webRoot));
        }
        versionFileRootOverride = webRoot.EndsWith('/') ? webRoot : webRoot + "/";
        GameVersionChecker._fmtUTxt = "";
    }

    /// <summary>Recomputes every address (but the cached gate service) from the release or the test host.</summary>
    public static void InitData(bool forceUseTestServer)
    {
        var url = forceUseTestServer ? BuildSettings.GetRequired(SettingKeys.TestHost) : _InitIP;
        _urlDefHost = url.Replace("https://", "", StringComparison.Ordinal).Replace("http://", "", StringComparison.Ordinal);
        isUserHttps = url.StartsWith("https://", StringComparison.Ordinal);
        _urlStatistics = isUserHttps
            ? "https://" + _urlDefHost + ":7912/statistics"
            : "http://" + _urlDefHost + ":7902/statistics";
        _urlGateHead = isUserHttps
            ? "https://" + _urlDefHost + ":443/"
            : "http://" + _urlDefHost + ":8080/";
    }

    /// <summary>Back to the loopback defaults of a fresh process (hosts and tests).</summary>
    internal static void ResetAddresses()
    {
        isUserHttps = false;
        _urlGateHead = "http://127.0.0.1:8080/";
        _urlDefHost = "127.0.0.1";
        _urlGate = "";
        _urlStatistics = "";
        versionFileRootOverride = null;
    }
}
