using Tovra.Engine;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>
/// Brings the manifest of a version onto the device: a cached copy is used when it still verifies,
/// otherwise it is fetched, its signature checked before parsing, and it is saved atomically. On success
/// it is the package's manifest in use; it becomes the active version on the device only when saved.
/// </summary>
public sealed class UpdatePackageManifestOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private readonly string version;
    private readonly bool autoSave;
    private readonly int timeout;
    private RemoteFileRequest? request;
    private Task<(PackageManifest? Manifest, string? Error)>? decoding;
    /// <summary>
    /// Set on the first pass that reaches the cache, so a refused copy leads to the download
    /// instead of being read again.
    /// </summary>
    private bool checkedCache;
    private long release;

    internal UpdatePackageManifestOperation(ResourcePackage package, string packageVersion, bool autoSaveVersion, int timeout)
    {
        this.package = package;
        version = packageVersion;
        autoSave = autoSaveVersion;
        this.timeout = timeout;
    }

    /// <summary>
    /// True when the offered manifest was refused for a release older than the active one (a rollback attempt or a
    /// stale mirror): the active version stays in use and can still be played.
    /// </summary>
    public bool RefusedAsOlder { get; private set; }

    /// <summary>Records this manifest's version as the package's active version (after a successful update).</summary>
    public void SavePackageVersion()
    {
        // Math.Max below keeps the release floor from dropping: if another update has raised it to
        // 9, saving release 8 leaves 9.
        if (Status != OperationStatus.Succeed || package.Cache is null)
        {
            return;
        }
        package.Cache.WriteActiveVersion(version);
        package.ActiveRelease = Math.Max(package.ActiveRelease, release);
    }

    internal override void Update(double now)
    {
        if (!PackageFileName.IsValid(version))
        {
            Fail("Invalid package version: " + PackageFileName.Printable(version));
            return;
        }
        switch (package.PlayMode)
        {
            case PackagePlayMode.EditorSimulate:
                Succeed();
                return;
            case PackagePlayMode.Offline:
                if (package.GetPackageVersion() == version)
                {
                    Succeed();
                }
                else
                {
                    Fail("Offline play has no manifest for version " + version);
                }
                return;
        }
        // Only Host and Web get this far; the switch above returns for the other modes.
        var cache = package.Cache!;
        var key = package.PublicKey!;
        var limit = package.Parameters!.ManifestSizeLimit;
        if (!checkedCache)
        {
            checkedCache = true;
            var cached = cache.ReadManifest(version, limit);
            if (cached is not null)
            {
                // The bytes came from the cache, so save is null and nothing is written back.
                decoding = Task.Run(() => Decode(cached, key, package.PackageName, version, limit, save: null));
                return;
            }
        }
        if (decoding is not null)
        {
            if (!decoding.IsCompleted)
            {
                return;
            }
            var (manifest, error) = CompletedTask.ResultOf(decoding);
            // Cleared so that, after a refused cached copy, later frames go on to the request
            // instead of reading this result again.
            decoding = null;
            if (manifest is not null)
            {
                Apply(manifest);
                return;
            }
            // A request exists only once the download phase has begun, so these were downloaded
            // bytes and the failure is final; without one, they were the cached copy.
            if (request is not null)
            {
                Fail(error!);
                return;
            }
            // The cached copy no longer verifies: fetch it again.
            ResourcePackageManager.Logger.Warning("Cached manifest " + version + " refused: " + error);
        }
        if (request is null)
        {
            request = new RemoteFileRequest(package.RemoteServices!, PackageFileName.Manifest(package.PackageName, version), limit, timeout, appendTimeTicks: false);
        }
        request.Update(now);
        if (!request.Done)
        {
            // A coarse estimate: 0.1 until the first bytes arrive, then 0.5.
            Progress = request.Received > 0 ? 0.5f : 0.1f;
            return;
        }
        if (request.Error is not null)
        {
            Fail(request.Error);
            return;
        }
        var data = request.Data!;
        // The next frames poll this task in the decoding branch above.
        decoding = Task.Run(() => Decode(data, key, package.PackageName, version, limit, save: cache));
    }

    internal override void Abort()
    {
        request?.Cancel();
        base.Abort();
    }

    private void Apply(PackageManifest manifest)
    {
        if (manifest.ReleaseNumber < package.ActiveRelease)
        {
            var refusal = "Manifest " + version + " refused: release " + manifest.ReleaseNumber + " is older than the active release "
                + package.ActiveRelease + " (a rollback is published as a new, higher release)";
            ResourcePackageManager.Logger.Error(refusal);
            RefusedAsOlder = true;
            Fail(refusal);
            return;
        }
        release = manifest.ReleaseNumber;
        package.ActiveManifest = manifest;
        if (autoSave)
        {
            package.Cache!.WriteActiveVersion(version);
            package.ActiveRelease = Math.Max(package.ActiveRelease, release);
        }
        Succeed();
    }

    private static (PackageManifest?, string?) Decode(byte[] data, System.Security.Cryptography.ECDsa key, string packageName, string version,
        int limit, Caching.PackageCache? save)
    {
        try
        {
            var manifest = ManifestCodec.Decode(data, key, packageName, version, limit);
            // Reached only if decoding did not throw, so refused bytes are not stored. A failed
            // write returns an error and no manifest, which fails the update.
            save?.SaveManifest(version, data);
            return (manifest, null);
        }
        catch (ManifestException e)
        {
            return (null, "Manifest " + version + " refused: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "Cannot save manifest " + version + ": " + e.Message);
        }
    }
}
