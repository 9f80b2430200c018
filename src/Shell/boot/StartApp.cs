using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// The boot controller on the boot scene's root object, the first shell code that runs. It sets the
/// frame rate and the log filter, brings up the boot text table, and reads the environment and the
/// installed version from the host.
/// </summary>
public sealed partial class StartApp : Script
{
    /// <summary>Files built in plus downloads from the content server; never a scene setting.</summary>
    public readonly ResourcePlayMode PlayMode = ResourcePlayMode.Host;

    /// <summary>Name of the resource package.</summary>
    public string packageName = "DefaultPackage";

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
    }
}
