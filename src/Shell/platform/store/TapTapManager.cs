using System.Globalization;
using System.Text;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

/// <summary>
/// The TapTap client SDK for the game logic: the update prompt and the review pages. The SDK is a host
/// library reached through the host bridge; it is set up once, when <see cref="Instance"/> first creates
/// the shared component.
/// </summary>
public sealed class TapTapManager : Script
{
    public const string SdkClassName = "com.taptap.sdk.TapTapSdk";
    public const string UpdateClassName = "com.taptap.sdk.update.TapTapUpdate";
    public const string RegionChina = "CN";
    public const string LanguageAuto = "auto";
    public const string LogFormat = "[TapLogLevel {0}] {1} {2}\n";

    private static readonly CompositeFormat LogLine = CompositeFormat.Parse(LogFormat);

    public static TapTapManager? instance;

    static TapTapManager() => EngineState.OnReset(static () => instance = null);

    /// <summary>The shared component; in play mode the first read creates it and sets the SDK up.</summary>
    public static TapTapManager? Instance
    {
        get
        {
            if (instance || !Application.isPlaying)
            {
                return instance;
            }
            var holder = new SceneObject(nameof(TapTapManager));
            var manager = holder.AddComponent<TapTapManager>();
            DontDestroyOnLoad(holder);
            instance = manager;
            SetUpSdk();
            return manager;
        }
    }

    /// <summary>Starts the SDK's update prompt; <paramref name="onCancel"/> runs when the player cancels it.</summary>
    public void UpdateGame(Action? onCancel = null)
    {
        using var update = new HostClass(UpdateClassName);
        update.CallStatic("updateGame", new TapCancelCallback(onCancel));
    }

    public void OpenReviewInTapTap(Action<bool>? callback) => OpenReview("openReviewInTapTap", callback);

    public void OpenReviewInTapGlobal(Action<bool>? callback) => OpenReview("openReviewInTapGlobal", callback);

    private static void OpenReview(string call, Action<bool>? callback)
    {
        using var sdk = new HostClass(SdkClassName);
        sdk.CallStatic(call, TapTapConstant.AppId, new TapResultCallback(callback));
    }

    private static void SetUpSdk()
    {
        using var sdk = new HostClass(SdkClassName);
        sdk.CallStatic("init", RegionChina, TapTapConstant.ClientID, TapTapConstant.ClientToken);
        sdk.CallStatic("setLanguage", LanguageAuto);
        using var update = new HostClass(UpdateClassName);
        update.CallStatic("init", TapTapConstant.ClientID, TapTapConstant.ClientToken);
        if (AppConstantBridge.OpenLCLogger())
        {
            sdk.CallStatic("setLogHook", new TapLogHook(WriteSdkLog));
        }
    }

    private static void WriteSdkLog(string level, string text) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, LogLine, level, DateTime.Now.ToString(CultureInfo.InvariantCulture), text));
}
