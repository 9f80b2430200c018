using System.Security.Cryptography;
using Tovra.Engine;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;
using Tovra.Packages.Operations;
using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>
/// One versioned resource package: its play mode and services, its active manifest, its local cache and
/// the bundles opened from it. Every method is for the main thread.
/// </summary>
public sealed class ResourcePackage
{
    private readonly Dictionary<string, LoadedBundle> bundles = new(StringComparer.OrdinalIgnoreCase);

    internal ResourcePackage(string packageName)
    {
        if (!PackageFileName.IsValid(packageName))
        {
            throw new ArgumentException("Invalid package name: " + PackageFileName.Printable(packageName), nameof(packageName));
        }
        PackageName = packageName;
    }

    public string PackageName { get; }

    public OperationStatus InitializeStatus { get; internal set; }

    public PackagePlayMode PlayMode { get; private set; } = PackagePlayMode.EditorSimulate;

    internal InitializeParameters? Parameters { get; private set; }

    internal ECDsa? PublicKey { get; set; }

    internal PackageCache? Cache { get; set; }

    internal string BuiltinDirectory => Path.Combine(ResourcePackageManager.BuiltinRootDirectory, PackageName);

    /// <summary>Release number of the version active on the device (recorded, else built in); lower ones are refused.</summary>
    internal long ActiveRelease { get; set; }

    /// <summary>The manifest in use: the last updated one, else the one found at initialisation.</summary>
    internal PackageManifest? ActiveManifest { get; set; }

    /// <summary>The answer of the last local file check (per file of the manifest, at its index: found in the cache), taken by the next downloader of that manifest.</summary>
    internal (PackageManifest Manifest, bool[] Present)? LastLocalCheck { get; set; }

    internal IRemoteServices? RemoteServices => (Parameters as RemotePlayModeParameters)?.RemoteServices;

    internal IDecryptionServices? DecryptionServices => Parameters switch
    {
        RemotePlayModeParameters remote => remote.DecryptionServices,
        OfflinePlayModeParameters offline => offline.DecryptionServices,
        _ => null,
    };

    /// <summary>Starts initialisation in the play mode of <paramref name="parameters"/> (null: editor simulation without a folder).</summary>
    public InitializationOperation InitializeAsync(InitializeParameters? parameters)
    {
        var operation = new InitializationOperation(this);
        if (InitializeStatus == OperationStatus.Processing)
        {
            operation.BeginCompleted("Initialisation is already running");
            return operation;
        }
        if (InitializeStatus == OperationStatus.Succeed)
        {
            operation.BeginCompleted(null);
            return operation;
        }
        Parameters = parameters ?? new EditorSimulateModeParameters();
        PlayMode = Parameters.PlayMode;
        InitializeStatus = OperationStatus.Processing;
        operation.Begin();
        return operation;
    }

    /// <summary>Asks the content server for the package's current version (the text of its version file).</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        var operation = new RequestPackageVersionOperation(this, appendTimeTicks, timeout);
        StartChecked(operation);
        return operation;
    }

    /// <summary>Fetches and verifies the manifest of <paramref name="packageVersion"/> and makes it the one in use;
    /// with <paramref name="autoSaveVersion"/> false the version is recorded as active only by <see cref="UpdatePackageManifestOperation.SavePackageVersion"/>.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60)
    {
        var operation = new UpdatePackageManifestOperation(this, packageVersion, autoSaveVersion, timeout);
        StartChecked(operation);
        return operation;
    }

    /// <summary>Checks on the thread pool which files of the manifest in use are on the device; a downloader created when it is
    /// done takes its answer.</summary>
    public LocalFilesCheckOperation CheckLocalFilesAsync()
    {
        var operation = new LocalFilesCheckOperation(this);
        StartChecked(operation);
        return operation;
    }

    /// <summary>A downloader for every file of the manifest in use that is not on the device (nothing starts before <see cref="ResourceDownloaderOperation.BeginDownload"/>).</summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60) =>
        new(this, downloadingMaxNumber, failedTryAgain, timeout);

    /// <summary>Loads the asset at <paramref name="location"/>; lower <paramref name="priority"/> values are served first.</summary>
    public AssetHandle LoadAssetAsync<T>(string location, uint priority = 0)
        where T : EngineObject
    {
        var handle = new AssetHandle(this, location, typeof(T)) { priority = (int)Math.Min(priority, int.MaxValue) };
        StartChecked(handle);
        return handle;
    }

    /// <summary>Loads the asset at <paramref name="location"/> now; the handle is done when this returns.</summary>
    public AssetHandle LoadAssetSync<T>(string location)
        where T : EngineObject
    {
        var handle = new AssetHandle(this, location, typeof(T));
        if (InitializeStatus != OperationStatus.Succeed)
        {
            handle.BeginCompleted("Package " + PackageName + " is not initialised");
            return handle;
        }
        handle.LoadNow();
        return handle;
    }

    /// <summary>Unloads every bundle and destroys every asset loaded from this package.</summary>
    public void ForceUnloadAllAssets()
    {
        foreach (var bundle in bundles.Values)
        {
            bundle.Unload(unloadAllLoadedObjects: true);
        }
        bundles.Clear();
    }

    /// <summary>The version of the manifest in use, or empty.</summary>
    public string GetPackageVersion() => ActiveManifest?.PackageVersion ?? "";

    /// <summary>
    /// The file that holds the asset at <paramref name="location"/>, checked against the manifest in use; null when the
    /// manifest does not list the asset or its file is not on the device. The file may change after this check: callers
    /// that must trust the bytes (code) read them with <see cref="ReadVerifiedAssetBytes"/>.
    /// </summary>
    public PackageFile? FindAssetFile(string location)
    {
        var entry = ActiveManifest?.FindBundleOfAsset(location);
        var path = entry is null ? null : LocalPathOf(entry);
        return path is null ? null : new PackageFile(entry!, path);
    }

    /// <summary>
    /// The bytes of the text asset at <paramref name="location"/>, from one read of its file whose size and hashes match
    /// the signed manifest's entry, the bundle opened from that same buffer: what may run as code.
    /// </summary>
    /// <exception cref="InvalidDataException">the file is missing, does not match its entry, cannot be opened, or holds no such asset</exception>
    public byte[] ReadVerifiedAssetBytes(string location) => Operations.VerifiedAssetReader.Read(this, location);

    /// <summary>True when the manifest in use lists <paramref name="location"/>.</summary>
    public bool CheckLocationValid(string location) => ActiveManifest?.FindBundleOfAsset(location) is not null;

    internal void Initialized(PackageManifest? manifest, ECDsa? key, PackageCache? cache)
    {
        ActiveManifest = manifest;
        ActiveRelease = manifest?.ReleaseNumber ?? 0;
        PublicKey = key;
        Cache = cache;
        InitializeStatus = OperationStatus.Succeed;
    }

    internal bool IsBuiltin(ManifestBundle bundle) => Parameters switch
    {
        RemotePlayModeParameters remote => remote.BuildinQueryServices?.Query(PackageName, bundle.FileName, bundle.FileCrc32) == true
            || (remote as WebPlayModeParameters)?.WebQueryServices?.Query(PackageName, bundle.FileName, bundle.FileCrc32) == true,
        OfflinePlayModeParameters => true,
        _ => false,
    };

    /// <summary>The verified local file of <paramref name="bundle"/> (cache first, then built in), or null when it is not on the device.</summary>
    /// <param name="bundle">The manifest entry.</param>
    /// <param name="cachedNames">The cache's file listing, when the caller looks up many files at once.</param>
    internal string? LocalPathOf(ManifestBundle bundle, IReadOnlySet<string>? cachedNames = null)
    {
        if (Cache is not null && Cache.IsFilePresent(bundle, cachedNames))
        {
            return Cache.FilePath(bundle.FileName);
        }
        if (IsBuiltin(bundle))
        {
            var path = Path.Combine(BuiltinDirectory, bundle.FileName);
            if (BuiltinVerified.Check(path, bundle))
            {
                return path;
            }
        }
        return null;
    }

    internal LoadedBundle OpenBundle(ManifestBundle bundle) =>
        bundles.TryGetValue(bundle.FileName, out var open) && !open.Unloaded ? open : bundles[bundle.FileName] = new LoadedBundle(bundle);

    internal void Forget(LoadedBundle bundle)
    {
        if (bundles.TryGetValue(bundle.Entry.FileName, out var open) && ReferenceEquals(open, bundle))
        {
            bundles.Remove(bundle.Entry.FileName);
        }
    }

    private void StartChecked(PackageOperation operation)
    {
        if (InitializeStatus != OperationStatus.Succeed)
        {
            operation.BeginCompleted("Package " + PackageName + " is not initialised");
            return;
        }
        operation.Begin();
    }
}
