using System.Reflection;
using Tovra.Engine;
using Tovra.Packages;
using Tovra.Shell;

/// <summary>The boot sequence from the first frame: address book, version check, resource update, hand-over.</summary>
public sealed partial class StartApp
{
    internal const string EntryNotFound = "没有找到GameInitialize";

    protected override void Start()
    {
        Application.runInBackground = false;
        GameLanguageIP.InitData(forceUseTestServer);
        CheckGameVersion(NotNewVersionDo);
    }

    /// <summary>Runs the version check; on a current version <paramref name="NotNewVersionDo"/> continues the boot.</summary>
    public void CheckGameVersion(Action NotNewVersionDo)
    {
        StartCoroutine(GameVersionChecker.DownloadGameVersion(DownLoadProcessAndInfo, (state, text) =>
        {
            if (state != 0)
            {
                ShowTipsWindow(LocalizationDataConfig.Text("CheckGameVersionFailed"), LocalizationDataConfig.Text("CONFIRM"),
                    () => CheckGameVersion(NotNewVersionDo));
            }
            else if (GameVersionChecker.IsNewerThanInstalled(text, VersionName))
            {
                // The box stays up: every press sends the player to the store again, and the boot goes no further.
                TipsWindow?.ShowTipWindow(LocalizationDataConfig.Text("HaveNewAppVersion"), LocalizationDataConfig.Text("GoUpdate"),
                    GameVersionChecker.DownNewPackageForAll);
            }
            else
            {
                NotNewVersionDo();
            }
        }));
    }

    /// <summary>The hand-over: the entry type's class-wide set-up with the progress callback and play mode, then the object "GameInitialize".</summary>
    /// <exception cref="InvalidOperationException">no entry type, or it has no set-up method</exception>
    public void DownLoadOnSuccesBack(Type? type, ResourcePackage? package)
    {
        _ = package;
        if (type is null)
        {
            throw new InvalidOperationException(EntryNotFound);
        }
        var setUp = type.GetMethod(HotGameLogic.EntryMethodName, BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException(type.FullName + " has no public static " + HotGameLogic.EntryMethodName);
        setUp.Invoke(null, [(Action<string, float>)DownLoadProcessAndInfo, PlayMode]);
        new SceneObject(HotGameLogic.EntryTypeName).AddComponent(type);
    }

    protected override void OnDestroy()
    {
        if (curLoadAssetResource)
        {
            curLoadAssetResource!.SuccesIniteCallBack -= DownLoadOnSuccesBack;
            curLoadAssetResource.ShowTipsWindow -= ShowTipsWindow;
            curLoadAssetResource.DowLoadProcessDo -= DownLoadProcessAndInfo;
        }
        StopAllCoroutines();
    }

    private void NotNewVersionDo()
    {
        var pipeline = sceneObject.AddComponent<StartLoadAssetResource>();
        curLoadAssetResource = pipeline;
        pipeline.SuccesIniteCallBack += DownLoadOnSuccesBack;
        pipeline.ShowTipsWindow += ShowTipsWindow;
        pipeline.DowLoadProcessDo += DownLoadProcessAndInfo;
        pipeline.IniteLoadAsset(ResAssetsConfig.GetDefaultResAssetsConfig(CurHuanJing, PlayMode, packageName, VersionName));
    }
}
