using System.Globalization;
using Bridge.Common;
using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// Shares a picture of the screen through WeChat: the next frame is written as a PNG into the game's data folder
/// and handed to <see cref="WXAPI.ShareImage(string, int, IBridgeListener)"/>. WeChat reports on a thread of its own;
/// the outcome is only stored there, and the screen reads it on the main thread.
/// </summary>
public sealed class ScreenShare : IBridgeListener
{
    public const string SceneSetting = Tovra.Shell.SettingKeys.ShareWeChatScene;
    public const string PictureSetting = Tovra.Shell.SettingKeys.SharePictureFile;

    /// <summary>Seconds the page waits for WeChat's answer before it gives up and takes presses again.</summary>
    public const string AnswerSecondsSetting = Tovra.Shell.SettingKeys.ShareAnswerSeconds;

    private const float DefaultAnswerSeconds = 60f;

    private static bool wechatReady;
    private readonly Lock gate = new();
    private int outcome;
    private string detail = "";
    private float sharingSince;

    static ScreenShare() => Tovra.Engine.Hosting.EngineState.OnReset(static () => wechatReady = false);

    /// <summary>The share's state; set from WeChat's reporting thread, read on the main thread.</summary>
    public ShareOutcome Outcome => (ShareOutcome)Volatile.Read(ref outcome);

    /// <summary>What WeChat or the capture said about a failure, for the log.</summary>
    public string Detail => Volatile.Read(ref detail);

    /// <summary>Where the picture is written: the setting's file under the game's data folder.</summary>
    public static string PicturePath() =>
        Path.Combine(Application.persistentDataPath, BuildSettings.Get(PictureSetting, Path.Combine("shared", "result.png")));

    private volatile bool capturing;

    /// <summary>True from the request until the picture is written (or refused): the frame drawn then is the picture.</summary>
    public bool IsCapturing => capturing;

    /// <summary>Asks for the picture of the next frame and shares it once it is written.</summary>
    public void Start()
    {
        if (Outcome == ShareOutcome.Sharing)
        {
            return;
        }
        Set(ShareOutcome.Sharing, "");
        sharingSince = Time.unscaledTime;
        var path = PicturePath();
        capturing = true;
        ScreenCapture.CaptureScreenshot(path, problem =>
        {
            capturing = false;
            if (problem is not null)
            {
                Set(ScreenCapture.isSupported ? ShareOutcome.Failed : ShareOutcome.NoPicture, problem);
                return;
            }
            SendToWeChat(path);
        });
    }

    /// <summary>
    /// Ends a share that WeChat has not answered within the setting's seconds of real time as failed, so the page is
    /// never left waiting for good (a host that drops the call, a phone that never brings the game back with an
    /// answer). An answer that comes later still replaces it.
    /// </summary>
    public void GiveUpWhenUnanswered()
    {
        if (Outcome != ShareOutcome.Sharing)
        {
            return;
        }
        var limit = float.TryParse(BuildSettings.Get(AnswerSecondsSetting), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f
            ? seconds
            : DefaultAnswerSeconds;
        if (Time.unscaledTime - sharingSince < limit)
        {
            return;
        }
        lock (gate)
        {
            // WeChat may have answered since the first look.
            if (Volatile.Read(ref outcome) == (int)ShareOutcome.Sharing)
            {
                Volatile.Write(ref detail, "no answer from WeChat within " + limit.ToString(CultureInfo.InvariantCulture) + " s");
                Volatile.Write(ref outcome, (int)ShareOutcome.Failed);
            }
        }
    }

    // What WeChat hands back on success is its own data, not a fault: it is not kept, so it never reaches the log.
    public void OnSuccess(string result) => Set(ShareOutcome.Shared, "");

    public void OnCancel() => Set(ShareOutcome.Cancelled, "");

    public void OnError(int errCode, string errMsg) =>
        Set(ShareOutcome.Failed, errCode.ToString(CultureInfo.InvariantCulture) + " " + (errMsg ?? ""));

    private void SendToWeChat(string path)
    {
        try
        {
            if (!wechatReady)
            {
                WXAPI.InitWXAPI();
                wechatReady = true;
            }
            if (!WXAPI.IsWXAppInstalled())
            {
                Set(ShareOutcome.Failed, "WeChat is not installed");
                return;
            }
            var scene = int.TryParse(BuildSettings.Get(SceneSetting, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
            Log.Info("Runner===sharing " + Path.GetFileName(path) + " to WeChat scene " + scene.ToString(CultureInfo.InvariantCulture));
            WXAPI.ShareImage(path, scene, this);
        }
        catch (HostException e)
        {
            Set(ShareOutcome.Failed, e.Message);
        }
    }

    // WeChat's thread and the main thread's give-up both set the outcome: one at a time, detail before outcome.
    private void Set(ShareOutcome value, string text)
    {
        lock (gate)
        {
            Volatile.Write(ref detail, text);
            Volatile.Write(ref outcome, (int)value);
        }
    }
}
