using System.Collections;
using System.Globalization;
using System.Reflection;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages;
using Tovra.Packages.Operations;
using Tovra.Packages.Services;
using Tovra.Shell;

/// <summary>
/// Brings the resource package up to date, then loads the game logic from it and reports its entry type.
/// Three phases (package initialisation, version and manifest, download), each a routine that shows a dotted
/// progress text; every failure offers a retry of its phase through <see cref="ShowTipsWindow"/>, without limit.
/// </summary>
public sealed class StartLoadAssetResource : Script
{
    internal const float DotInterval = 0.3f;
    internal const float SettleDelay = 0.1f;
    internal const int OperationTimeout = 60;
    internal const string HotUpdateFolder = "Assets/Src/Dll/HotUpdate/";
    /// <summary>The most a download shows before its last file is checked.</summary>
    internal const float UnfinishedDownloadLimit = 0.999f;

    internal const string ProgressFormat = "{0}[{1}/{2}] : [{3:F2}MB/{4:F2}MB]";
    private const double BytesPerMegabyte = 1048576d;
    private static readonly System.Text.CompositeFormat ProgressComposite = System.Text.CompositeFormat.Parse(ProgressFormat);

    private readonly DottedText initText = new();
    private readonly DottedText updateText = new();
    private IDecryptionServices? decryption;

    // The game logic's load, begun during the last pause before the start.
    private Task? preparedLoad;

    /// <summary>The package made at initialisation; also the manager's default package.</summary>
    public static ResourcePackage? _package;

    /// <summary>The version the content server reported in the last successful request.</summary>
    public static string PackageVersion = "";

    public ResAssetsConfig? _ResAssetIniteData;

    static StartLoadAssetResource() => EngineState.OnReset(static () =>
    {
        _package = null;
        PackageVersion = "";
    });

    /// <summary>Raised once when the game can start: the entry type (or null) and the package.</summary>
    public event Action<Type?, ResourcePackage?>? SuccesIniteCallBack;

    /// <summary>Raised on every failure that offers a retry: message, button caption, retry action.</summary>
    public event Action<string, string, Action>? ShowTipsWindow;

    /// <summary>Raised for every progress change: text and fraction from 0 to 1.</summary>
    public event Action<string, float>? DowLoadProcessDo;

    public void IniteLoadAsset(ResAssetsConfig CurResAssetIniteData)
    {
        _ResAssetIniteData = CurResAssetIniteData;
        StartCoroutine(PreLoadAsset());
    }

    /// <summary>Loads and registers every hot-update assembly, each from bytes checked against the signed manifest.</summary>
    public async Task LoadHotUpdate()
    {
        var settings = _ResAssetIniteData ?? throw new InvalidOperationException("IniteLoadAsset was not called");
        if (settings.PlayMode == ResourcePlayMode.EditorSimulation)
        {
            // The editor has loaded the game logic itself.
            foreach (var name in HotDllLoader.AssemblyNames)
            {
                var loaded = FirstLoaded(name);
                if (loaded is not null)
                {
                    HotDllLoader.AddAssembly(name, loaded);
                }
            }
            return;
        }
        var package = _package ?? throw new InvalidOperationException("No resource package to load the game logic from");
        foreach (var name in HotDllLoader.AssemblyNames)
        {
            var location = HotUpdateFolder + name + ".dll.bytes";
            var handle = package.LoadAssetAsync<TextAsset>(location, 0);
            await handle.Task;
            try
            {
                if (handle.Status != OperationStatus.Succeed)
                {
                    throw new InvalidDataException("LoadHotUpdate===" + location + "===" + handle.Error);
                }
                // The handle went through the manager's checks; the image is read through the manager once more, from
                // one checked buffer, so that exactly the checked bytes are loaded.
                var image = package.ReadVerifiedAssetBytes(location);
                HotDllLoader.AddAssembly(name, HotAssemblyLoader.Load(image, name));
            }
            finally
            {
                handle.Release();
            }
        }
    }

    /// <summary>Loads the game logic and reports its entry type; nothing waits for it, and a failure ends in the log.</summary>
    public void StartGame() => _ = StartGameAsync();

    /// <summary>
    /// Begins loading the game logic during the last pause before the start, so the start does not wait for it; the
    /// start still comes after the pause, and a failure is still reported by the start.
    /// </summary>
    private void PrepareGame() => preparedLoad ??= LoadHotUpdate();

    protected override void OnDestroy() => StopAllCoroutines();

    private async Task StartGameAsync()
    {
        try
        {
            var loading = preparedLoad ?? LoadHotUpdate();
            preparedLoad = null;
            await loading;
            if (!this)
            {
                return;
            }
            // The registered assembly is the one just checked and loaded; another of the same name may be in the process.
            var logic = HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName);
            var entryType = logic?.GetType(HotGameLogic.EntryTypeName, throwOnError: false);
            SuccesIniteCallBack?.Invoke(entryType, _package);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private IEnumerator PreLoadAsset()
    {
        yield return new WaitForSeconds(SettleDelay);
        var settings = _ResAssetIniteData!;
        ResourcePackageManager.Initialize();
        if (string.IsNullOrEmpty(settings.PackageName))
        {
            Log.Error("面板未填写正确包名");
            StartCoroutine(StartCheckUpdate());
            yield break;
        }
        _package = ResourcePackageManager.TryGetPackage(settings.PackageName) ?? ResourcePackageManager.CreatePackage(settings.PackageName);
        ResourcePackageManager.SetDefaultPackage(_package);

        var initialize = _package.InitializeAsync(CreateParameters(settings));
        initText.Reset(LocalizationDataConfig.Text("InitPackage"));
        do
        {
            yield return Animate(initText, 0f);
        }
        while (!initialize.isDone);

        if (initialize.Status == OperationStatus.Succeed)
        {
            StartCoroutine(StartCheckUpdate());
        }
        else
        {
            RaiseTips("InitPackageFailed", () => StartCoroutine(PreLoadAsset()));
        }
    }

    private IEnumerator StartCheckUpdate()
    {
        var package = _package;
        if (package is null)
        {
            Log.Error("StartCheckUpdate: no resource package");
            yield break;
        }
        package.ForceUnloadAllAssets();

        var request = package.RequestPackageVersionAsync(appendTimeTicks: false, timeout: OperationTimeout);
        updateText.Reset(LocalizationDataConfig.Text("UpdatePackageVersion"));
        do
        {
            yield return Animate(updateText, request.progress);
        }
        while (!request.isDone);

        if (request.Status != OperationStatus.Succeed)
        {
            // Weak network: with every file of the manifest in use on the device, the game starts from it.
            yield return package.CheckLocalFilesAsync();
            if (!ActiveVersionIsComplete(package))
            {
                Log.Error("UpdatePackageVersionFailed===" + request.Error);
                RaiseTips("UpdatePackageVersionFailed", () => StartCoroutine(StartCheckUpdate()));
                yield break;
            }
            Log.Info("弱联网环境进入游戏");
            RaiseProgress("", 1f);
            PrepareGame();
            yield return new WaitForSeconds(SettleDelay);
            StartGame();
            yield break;
        }
        PackageVersion = request.PackageVersion;

        var update = package.UpdatePackageManifestAsync(PackageVersion, autoSaveVersion: false, timeout: OperationTimeout);
        updateText.Reset(LocalizationDataConfig.Text("UpdatePackageManifest"));
        do
        {
            yield return Animate(updateText, update.progress);
        }
        while (!update.isDone);

        if (update.Status != OperationStatus.Succeed && update.RefusedAsOlder)
        {
            // An older release offered (a rollback or a stale mirror): retrying gets the same answer, so the version
            // in use plays, when it is whole on the device.
            yield return package.CheckLocalFilesAsync();
            if (ActiveVersionIsComplete(package))
            {
                Log.Error("UpdatePackageManifestRefused===" + update.Error + "===playing " + package.GetPackageVersion());
                RaiseProgress("", 1f);
                yield return new WaitForSeconds(SettleDelay);
                StartGame();
                yield break;
            }
        }
        if (update.Status != OperationStatus.Succeed)
        {
            Log.Error("UpdatePackageManifestFailed===" + update.Error);
            RaiseTips("UpdatePackageManifestFailed", () => StartCoroutine(StartCheckUpdate()));
            yield break;
        }
        yield return Download(update.SavePackageVersion);
    }

    /// <summary>Whether the package has an active manifest whose every file is on the device (after a local check).</summary>
    private bool ActiveVersionIsComplete(ResourcePackage package) =>
        package.GetPackageVersion().Length > 0 && package.CreateResourceDownloader(1, 1, OperationTimeout).TotalDownloadCount == 0;

    private IEnumerator Download(Action onFinishUpdate)
    {
        var package = ResourcePackageManager.GetPackage(_ResAssetIniteData!.PackageName);
        // The cache is checked off the main thread, so the boot screen keeps moving.
        yield return package.CheckLocalFilesAsync();
        var downloader = package.CreateResourceDownloader(10, 3, OperationTimeout);
        Log.Info("totalDownloadCount === " + downloader.TotalDownloadCount.ToString(CultureInfo.InvariantCulture));
        Log.Info("totalDownloadBytes === " + downloader.TotalDownloadBytes.ToString(CultureInfo.InvariantCulture));
        if (downloader.TotalDownloadCount == 0)
        {
            // Nothing to fetch: the new version is not recorded as active.
            RaiseProgress("", 1f);
            PrepareGame();
            yield return new WaitForSeconds(SettleDelay);
            StartGame();
            yield break;
        }

        downloader.FileStarted = (fileName, sizeBytes) =>
        {
            Log.Info("开始下载 _fileName === " + fileName);
            Log.Info("开始下载 _sizeBytes === " + sizeBytes.ToString(CultureInfo.InvariantCulture));
        };
        downloader.ProgressChanged = (totalCount, doneCount, totalBytes, doneBytes) =>
            RaiseProgress(DownloadText(totalCount, doneCount, totalBytes, doneBytes), DownloadFraction(totalCount, doneCount, totalBytes, doneBytes));
        downloader.FileFailed = (fileName, error) => Log.Error("DownloadUpdateFileFailed===" + fileName + "===" + error);
        downloader.Finished = isSucceed => Log.Info("更新情况 isSucceed === " + (isSucceed ? "True" : "False"));
        downloader.BeginDownload();
        yield return downloader;

        if (downloader.Status != OperationStatus.Succeed)
        {
            Log.Error("DownloadUpdateFileFailed===" + downloader.Error);
            RaiseTips("DownloadFailed", () =>
            {
                RaiseProgress("", 1f);
                StartCoroutine(Download(onFinishUpdate));
            });
            yield break;
        }
        yield return FinishDownload(onFinishUpdate);
    }

    // Activation writes to the device; a full disk offers the box again, and its button retries the activation.
    private IEnumerator FinishDownload(Action onFinishUpdate)
    {
        try
        {
            onFinishUpdate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("DownloadUpdateFileFailed===" + e.Message);
            RaiseTips("DownloadFailed", () => StartCoroutine(FinishDownload(onFinishUpdate)));
            yield break;
        }
        RaiseProgress("", 1f);
        PrepareGame();
        yield return new WaitForSeconds(SettleDelay);
        StartGame();
    }

    /// <summary>The download progress text: the "Downloading" text, [done/total] and the megabytes done of the total.</summary>
    internal static string DownloadText(int totalCount, int doneCount, long totalBytes, long doneBytes) =>
        string.Format(CultureInfo.InvariantCulture, ProgressComposite, LocalizationDataConfig.Text("Downloading"),
            doneCount, totalCount, doneBytes / BytesPerMegabyte, totalBytes / BytesPerMegabyte);

    /// <summary>
    /// The bar's fraction for a download report: the share of the bytes, held short of full until the last file is in
    /// and checked. Its bytes can all be in while it is still being verified, and the float of two large byte counts
    /// rounds up to 1 a few bytes short of the end.
    /// </summary>
    internal static float DownloadFraction(int totalCount, int doneCount, long totalBytes, long doneBytes)
    {
        var fraction = totalBytes > 0 ? (float)((double)doneBytes / totalBytes) : 1f;
        return doneCount < totalCount ? Math.Min(fraction, UnfinishedDownloadLimit) : fraction;
    }

    private static Assembly? FirstLoaded(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name == name)
            {
                return assembly;
            }
        }
        return null;
    }

    // Host and web play open disguised bundles by their offset; offline and editor play install no service.
    private static FileOffsetDecryption? DecryptionFor(ResourcePlayMode playMode) =>
        playMode is ResourcePlayMode.Host or ResourcePlayMode.Web ? new FileOffsetDecryption() : null;

    private InitializeParameters? CreateParameters(ResAssetsConfig settings)
    {
        decryption = DecryptionFor(settings.PlayMode);
        switch (settings.PlayMode)
        {
            case ResourcePlayMode.Web:
            {
                ResourcePackageManager.WebCacheEnabled = false;
                var remote = new GameRemoteServices(settings.DefaultHostServer, settings.FallbackHostServer, settings.ResourcePath);
                return new WebPlayModeParameters
                {
                    ManifestPublicKey = PackageSettings.ManifestPublicKey,
                    BuildinQueryServices = new GameQueryServices(),
                    DecryptionServices = decryption,
                    RemoteServices = remote,
                    WebQueryServices = new WechatQueryServices(remote),
                };
            }
            case ResourcePlayMode.Host:
                return new HostPlayModeParameters
                {
                    ManifestPublicKey = PackageSettings.ManifestPublicKey,
                    BuildinQueryServices = new GameQueryServices(),
                    DecryptionServices = decryption,
                    RemoteServices = new GameRemoteServices(settings.DefaultHostServer, settings.FallbackHostServer, settings.ResourcePath),
                };
            case ResourcePlayMode.Offline:
                return new OfflinePlayModeParameters { ManifestPublicKey = PackageSettings.ManifestPublicKey };
            default:
                return null;
        }
    }

    // One step of a phase's text: show it, grow it, wait.
    private WaitForSeconds Animate(DottedText text, float progress)
    {
        RaiseProgress(text.Current, progress);
        text.Advance();
        return new WaitForSeconds(DotInterval);
    }

    private void RaiseProgress(string text, float progress) => DowLoadProcessDo?.Invoke(text, progress);

    // Without a subscriber the phase just ends.
    private void RaiseTips(string key, Action retry) =>
        ShowTipsWindow?.Invoke(LocalizationDataConfig.Text(key), LocalizationDataConfig.Text("CONFIRM"), retry);
}
