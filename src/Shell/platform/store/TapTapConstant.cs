using Tovra.Shell;

/// <summary>
/// The TapTap constants the game logic uses. The app's identity in the store and the servers are build
/// settings ("store.taptap.*"); the callback codes and names are fixed.
/// </summary>
public static class TapTapConstant
{
    public const string CodeSubmitPath = "/api/v1.0/cdk/game/submit-simple";

    public const bool IsCN = true;
    public const string Channel = "taptap";

    public const int CALLBACK_CODE_PUBLISH_SUCCESS = 10000;
    public const int CALLBACK_CODE_PUBLISH_FAIL = 10100;
    public const int CALLBACK_CODE_PUBLISH_CANCEL = 10200;
    public const int CALLBACK_CODE_GET_NOTICE_SUCCESS = 20000;
    public const int CALLBACK_CODE_GET_NOTICE_FAIL = 20100;
    public const int CALLBACK_CODE_MOMENT_APPEAR = 30000;
    public const int CALLBACK_CODE_MOMENT_DISAPPEAR = 30100;
    public const int CALLBACK_CODE_CLOSE_CANCEL = 50000;
    public const int CALLBACK_CODE_CLOSE_CONFIRM = 50100;
    public const int CALLBACK_CODE_LOGIN_SUCCESS = 60000;
    public const int CALLBACK_CODE_SCENE_EVENT = 70000;

    public const string BILLBOARD_DIMENSION_LOCATION = "location";
    public const string BILLBOARD_DIMENSION_PLATFORM = "platform";

    private const string Prefix = SettingKeys.TapTapPrefix;

    /// <summary>The TapTap app id (decimal digits).</summary>
    public static string AppId => BuildSettings.Get(Prefix + "appId");

    public static string ClientID => BuildSettings.Get(Prefix + "clientId");

    /// <summary>A secret of the build: never logged.</summary>
    public static string ClientToken => BuildSettings.Get(Prefix + "clientToken");

    public static string CodeSubmitUrl => BuildSettings.Get(Prefix + "codeSubmitHost") + CodeSubmitPath;

    public static string ServerURL => BuildSettings.Get(Prefix + "serverUrl");

    public static string BillboardServerUrl => BuildSettings.Get(Prefix + "billboardServerUrl");

    public static string HomePageUrl => BuildSettings.Get(Prefix + "homePageHost") + "/app/" + AppId;

    public static string HomePageUrlGlobal => BuildSettings.Get(Prefix + "homePageHostGlobal") + "/app/" + AppId;
}
