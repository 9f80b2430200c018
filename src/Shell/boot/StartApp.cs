using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// The boot controller on the boot scene's root object, the first shell code that runs. It sets the
/// frame rate and the log filter, brings up the boot text table and the boot screens, and reads the
/// environment and the installed version from the host. Its two callbacks write progress to the
/// progress screen and show the message box for every later boot stage.
/// </summary>
public sealed partial class StartApp : Script
{
    /// <summary>Files built in plus downloads from the content server; never a scene setting.</summary>
    public readonly ResourcePlayMode PlayMode = ResourcePlayMode.Host;

    /// <summary>Name of the resource package.</summary>
    public string packageName = "DefaultPackage";

    /// <summary>The logo splash; the boot itself does not drive it.</summary>
    public SplashWindow? SplashWindow;

    public PatchWindow? PatchWindow;

    public LoadingTipsWindow? TipsWindow;

    /// <summary>The update pipeline, added once the version check has passed.</summary>
    public StartLoadAssetResource? curLoadAssetResource;

    private HuanJing? _huanJing;

    /// <summary>The environment, asked from the host once and then cached; any number the host reports is kept.</summary>
    public HuanJing CurHuanJing
    {
        get
        {
            _huanJing ??= (HuanJing)GetEvnType();
            return _huanJing.Value;
        }
    }

    /// <summary>The host's test-server switch, asked on every read.</summary>
    public bool forceUseTestServer => AppConstantBridge.ForceUseTestServer();

    /// <summary>The installed version name, asked from the host on every read.</summary>
    public static string VersionName => AppConstantBridge.GetBundleVersionName();

    public int GetEvnType() => AppConstantBridge.GetEvnType();

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        Application.runInBackground = true;
        // Development builds log everything; any other environment only errors, assertions and exceptions.
        Log.filterLogType = CurHuanJing == HuanJing.DEBUG ? LogType.Log : LogType.Assert;
        sceneObject.AddComponent<LocalizationDataConfig>().InitLocalizationData();
        PatchWindow?.InitPatchWindow();
        TipsWindow?.HideTipWindow();
    }

    /// <summary>Writes <paramref name="info"/> to the progress screen's tip and <paramref name="jindu"/> (0 to 1) to its bar.</summary>
    public void DownLoadProcessAndInfo(string info, float jindu)
    {
        if (!PatchWindow)
        {
            return;
        }
        PatchWindow!.SetLabTips(info);
        PatchWindow.SetJinDuValue(jindu);
    }

    /// <summary>Shows the message box; a press hides it first, then runs <paramref name="onClickBtn"/> when there is one.</summary>
    public void ShowTipsWindow(string tips, string btnName, Action? onClickBtn)
    {
        var box = TipsWindow;
        if (!box)
        {
            return;
        }
        box!.ShowTipWindow(tips, btnName, () =>
        {
            box.HideTipWindow();
            onClickBtn?.Invoke();
        });
    }
}
