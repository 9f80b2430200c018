/*
 * Loads one asset by its location, either within the call through LoadNow or over several frames
 * through Update. Both paths call Resolve, which picks the shared bundle and its local file, then
 * open the bundle if that has not been done, and end in Finish, which takes the asset out of it.
 * In editor simulation Resolve reads a plain file instead and completes the handle itself.
 * Releasing clears the asset and fails a handle that is still loading.
 */
using Tovra.Engine;

namespace Tovra.Packages.Operations;

/// <summary>An asset being loaded from a package; release it when done with the asset.</summary>
public sealed class AssetHandle : PackageOperation, IDisposable
{
    private readonly ResourcePackage package;
    private readonly string location;
    private readonly Type assetType;
    /// <summary>
    /// Null until Resolve has matched the location to a manifest entry; Update takes null to mean
    /// that loading has not started.
    /// </summary>
    private LoadedBundle? bundle;

    internal AssetHandle(ResourcePackage package, string location, Type assetType)
    {
        this.package = package;
        this.location = location;
        this.assetType = assetType;
    }

    /// <summary>The loaded asset, or null while loading, after a failure, or once released.</summary>
    public EngineObject? AssetObject { get; private set; }

    /// <summary>
    /// AssetObject is tested through the engine object's own conversion to bool, not compared with
    /// null.
    /// </summary>
    public bool IsValid => !Released && Status == OperationStatus.Succeed && AssetObject;

    public bool Released { get; private set; }

    public T? GetAssetObject<T>()
        where T : EngineObject => AssetObject as T;

    /// <summary>Lets go of the asset; the package may unload its bundle later.</summary>
    public void Release()
    {
        if (Released)
        {
            return;
        }
        // Set before Fail completes the task, so code woken by it already sees the handle as
        // released.
        Released = true;
        AssetObject = null;
        // A finished handle keeps its status; only one still loading turns into Failed.
        if (!isDone)
        {
            ResourcePackageManager.Untrack(this);
            Fail("Released before it finished loading");
        }
    }

    public void Dispose() => Release();

    internal void LoadNow()
    {
        if (Resolve(out var path))
        {
            // A null path means the shared bundle was already opened or has already failed; Finish
            // tells the two apart.
            if (path is not null)
            {
                bundle!.OpenNow(path, package.DecryptionServices);
            }
            Finish();
        }
        // Tracked although done, so the completion callbacks still run on the next frame.
        ResourcePackageManager.Track(this);
    }

    internal override void Update(double now)
    {
        if (bundle is null)
        {
            if (!Resolve(out var path))
            {
                return;
            }
            if (path is not null)
            {
                bundle!.StartOpen(path, package.DecryptionServices);
            }
        }
        // A bundle opened earlier polls true at once, so its asset loads in the same frame. So
        // does an encrypted bundle without a decryption service: StartOpen sets Error, which
        // counts as opened, and Finish turns it into a failure.
        if (bundle is not null && bundle.Poll())
        {
            Finish();
        }
    }

    /// <summary>Finds the bundle and its local file; false when the handle has failed (or completed from simulation).</summary>
    private bool Resolve(out string? path)
    {
        path = null;
        if (package.PlayMode == PackagePlayMode.EditorSimulate)
        {
            LoadSimulated();
            return false;
        }
        // The match is case-sensitive, and a package without an active manifest fails like an
        // unknown location.
        var entry = package.ActiveManifest?.FindBundleOfAsset(location);
        if (entry is null)
        {
            Fail("Location not found in package " + package.PackageName + ": " + location);
            return false;
        }
        bundle = package.OpenBundle(entry);
        if (bundle.Opened)
        {
            return true;
        }
        path = package.LocalPathOf(entry);
        if (path is null)
        {
            Fail("Bundle " + entry.BundleName + " of " + location + " is not on the device");
            return false;
        }
        return true;
    }

    private void Finish()
    {
        if (bundle!.Bundle is not { } open)
        {
            Fail(bundle.Error ?? "Failed to load " + location);
            return;
        }
        var asset = open.LoadAsset(location, assetType);
        if (!asset)
        {
            Fail("Failed to load asset " + location + " from bundle " + bundle.Entry.BundleName);
            return;
        }
        AssetObject = asset;
        Succeed();
    }

    private void LoadSimulated()
    {
        var root = (package.Parameters as EditorSimulateModeParameters)?.SimulationRoot;
        if (root is null || !Manifests.PackageFileName.IsValid(Path.GetFileName(location)) || location.Split('/').Contains(".."))
        {
            Fail("Editor simulation cannot load " + location);
            return;
        }
        var path = Path.Combine(root, location);
        // The file is wrapped in a TextAsset whatever its content, so only a request for TextAsset
        // or one of its base types can succeed.
        if (!File.Exists(path) || !assetType.IsAssignableFrom(typeof(TextAsset)))
        {
            Fail("Editor simulation cannot load " + location);
            return;
        }
        AssetObject = new TextAsset(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(location));
        Succeed();
    }
}
