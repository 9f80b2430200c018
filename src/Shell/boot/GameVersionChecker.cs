using System.Collections;
using System.Globalization;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages;
using Tovra.Shell;

/// <summary>Asks the game's web server for the current application version, animating a progress text meanwhile.</summary>
public static class GameVersionChecker
{
    /// <summary>Greater, by ordinal comparison, than any ordinary version name: reported when the host forces an update.</summary>
    internal const string ForcedNewVersion = "99999999999999999999";

    internal const float DotInterval = 0.3f;
    internal const int RequestTimeoutSeconds = 30;

    /// <summary>The most the version file may hold, as for the package version file.</summary>
    internal const int MaxVersionFileBytes = 1024;

    public static string m_curPlatform = "Android";

    /// <summary>
    /// The version file's address pattern, built on first use with the web root of that moment (the gate head, or the
    /// host's <see cref="GameLanguageIP.SetVersionFileRoot"/>).
    /// </summary>
    public static string _fmtUTxt = "";

    static GameVersionChecker() => EngineState.OnReset(ResetState);

    public static string gameVersion => ContentLayout.VersionFileName;

    public static bool isCheckVersion => true;

    /// <summary>The host's switch that skips the request and reports a newer application; asked on every read.</summary>
    public static bool ForceShowNewPackageBtn => AppConstantBridge.ForceShowNewPackageBtn();

    /// <summary>The address pattern with a fresh "?time=" tick count, so no cache answers the request.</summary>
    public static string fmtUrlText
    {
        get
        {
            if (string.IsNullOrEmpty(_fmtUTxt))
            {
                _fmtUTxt = GameLanguageIP.VersionFileRoot + ContentLayout.VersionFilePattern(m_curPlatform);
            }
            return _fmtUTxt + "?time=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The check as a routine for the caller's component. <paramref name="onCheckVersion"/> gets the progress texts
    /// (always with progress 0); <paramref name="onCompleteCheck"/> gets (0, file body) or (-1, error text) once.
    /// </summary>
    public static IEnumerator DownloadGameVersion(Action<string, float>? onCheckVersion, Action<int, string>? onCompleteCheck)
    {
        var baseText = LocalizationDataConfig.Text("CheckGameVersion");
        onCheckVersion?.Invoke(baseText, 0f);
        if (ForceShowNewPackageBtn)
        {
            onCompleteCheck?.Invoke(0, ForcedNewVersion);
            yield break;
        }

        var address = fmtUrlText.Replace("{0}", gameVersion.Trim(), StringComparison.Ordinal);
        using var request = WebRequest.Get(address);
        request.timeout = RequestTimeoutSeconds;
        request.useHttpContinue = false;
        // A version name is a few bytes: the first, unsigned request a device makes reads no more than that.
        request.maxResponseBytes = MaxVersionFileBytes;
        request.SendWebRequest();

        var text = new DottedText();
        text.Reset(baseText);
        do
        {
            text.Advance();
            onCheckVersion?.Invoke(text.Current, 0f);
            yield return new WaitForSeconds(DotInterval);
        }
        while (!request.isDone);

        if (request.result is not (WebRequestResult.ConnectionError or WebRequestResult.ProtocolError) && string.IsNullOrEmpty(request.error))
        {
            onCompleteCheck?.Invoke(0, request.downloadHandler.text);
        }
        else
        {
            // The reason is told in the log too: the box says only that the check failed, and a headless run shows no box.
            Log.Error("CheckGameVersionFailed===" + (request.error ?? "") + "===" + address[..address.LastIndexOf("?time=", StringComparison.Ordinal)]);
            onCompleteCheck?.Invoke(-1, request.error ?? "");
        }
    }

    /// <summary>Sends the player to the new application package through the host.</summary>
    public static void DownNewPackageForAll() => AppConstantBridge.DownNewPackage();

    /// <summary>True when the server's version text is newer than the installed one: plain ordinal order, nothing trimmed or parsed.</summary>
    internal static bool IsNewerThanInstalled(string serverText, string installed) =>
        !string.IsNullOrEmpty(serverText) && string.CompareOrdinal(serverText, installed) > 0;

    internal static void ResetState()
    {
        m_curPlatform = "Android";
        _fmtUTxt = "";
    }
}
