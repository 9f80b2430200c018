/*
 * Prepares a package for use in two stages. The first Update reads the settings and starts Run on
 * the thread pool; later ones poll the task and, once it ends, hand the manifest, key and cache to
 * the package or mark it failed. Run answers with a tuple in which a non-null error means failure.
 * The play mode decides how far it goes: editor simulation needs nothing, offline play needs a
 * built-in manifest, and the other modes open the cache and prefer its manifest to the built-in
 * one, but can start without either.
 */
using System.Security.Cryptography;
using Tovra.Engine;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>Initialises a package: reads the signing key, opens the cache and finds the manifest on the device.</summary>
public sealed class InitializationOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private Task<(PackageManifest? Manifest, ECDsa? Key, PackageCache? Cache, string? Error)>? work;

    internal InitializationOperation(ResourcePackage package) => this.package = package;

    internal override void Update(double now)
    {
        if (work is null)
        {
            var parameters = package.Parameters!;
            var cacheRoot = ResourcePackageManager.CacheRootDirectory;
            // Web play with its cache switched off gets a session cache root in place of the
            // configured directory.
            if (parameters.PlayMode == PackagePlayMode.Web && !ResourcePackageManager.WebCacheEnabled)
            {
                cacheRoot = ResourcePackageManager.CreateSessionCacheRoot();
            }
            var builtin = package.BuiltinDirectory;
            work = Task.Run(() => Run(package.PackageName, parameters, cacheRoot, builtin));
            return;
        }
        if (!work.IsCompleted)
        {
            return;
        }
        // An exception that Run did not turn into text faults the task; the message of its root
        // cause then becomes the error.
        var (manifest, key, cache, error) = work.IsCompletedSuccessfully ? CompletedTask.ResultOf(work) : (null, null, null, work.Exception?.GetBaseException().Message);
        if (error is not null)
        {
            package.InitializeStatus = OperationStatus.Failed;
            // The package status is set first, because Fail completes the task that callers may be
            // awaiting.
            Fail(error);
            return;
        }
        package.Initialized(manifest, key, cache);
        Succeed();
    }

    internal override void Abort()
    {
        // Only a package still initialising is marked failed; one that has finished keeps its
        // status.
        if (package.InitializeStatus == OperationStatus.Processing)
        {
            package.InitializeStatus = OperationStatus.Failed;
        }
        base.Abort();
    }

    private static (PackageManifest?, ECDsa?, PackageCache?, string?) Run(string packageName, InitializeParameters parameters,
        string cacheRoot, string builtinDirectory)
    {
        if (parameters.PlayMode == PackagePlayMode.EditorSimulate)
        {
            // Four nulls count as success, since only the last one, the error, is tested.
            return (null, null, null, null);
        }
        if (string.IsNullOrWhiteSpace(parameters.ManifestPublicKey))
        {
            return (null, null, null, "No manifest public key was given");
        }
        ECDsa key;
        try
        {
            key = ManifestKeys.ImportPublicKey(parameters.ManifestPublicKey);
        }
        catch (ManifestException e)
        {
            return (null, null, null, e.Message);
        }
        if (parameters is RemotePlayModeParameters { RemoteServices: null })
        {
            return (null, null, null, "No remote services were given");
        }
        var builtin = LoadBuiltin(packageName, builtinDirectory, key, parameters.ManifestSizeLimit);
        if (parameters.PlayMode == PackagePlayMode.Offline)
        {
            // Offline play opens no cache, so the built-in manifest is its only source and a
            // missing or refused one is fatal.
            return builtin is null ? (null, null, null, "No built-in manifest for package " + packageName) : (builtin, key, null, null);
        }
        PackageCache cache;
        try
        {
            cache = new PackageCache(cacheRoot, packageName);
            Directory.CreateDirectory(cache.FilesDirectory);
            cache.ClearInterruptedWrites();
            cache.LoadRecords();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlike a refused manifest, a cache that cannot be opened fails the whole
            // initialisation.
            return (null, null, null, "Cannot open the package cache: " + e.Message);
        }
        // The cached manifest wins whenever it decodes; a missing or refused one gives way to the
        // built-in. Both can be null, as on a first run with nothing built in, and initialisation
        // still succeeds, with no manifest.
        return (LoadCached(cache, key, parameters.ManifestSizeLimit) ?? builtin, key, cache, null);
    }

    private static PackageManifest? LoadCached(PackageCache cache, ECDsa key, int limit)
    {
        var version = cache.ReadActiveVersion();
        if (version is null)
        {
            return null;
        }
        var bytes = cache.ReadManifest(version, limit);
        if (bytes is null)
        {
            return null;
        }
        try
        {
            return ManifestCodec.Decode(bytes, key, cache.PackageName, version, limit);
        }
        catch (ManifestException e)
        {
            ResourcePackageManager.Logger.Warning("Cached manifest " + version + " refused: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads the version file, then the manifest whose name is built from that version. Null covers
    /// a missing file, an invalid version and an oversized manifest; read errors and refused
    /// manifests also log a warning.
    /// </summary>
    private static PackageManifest? LoadBuiltin(string packageName, string directory, ECDsa key, int limit)
    {
        try
        {
            var versionPath = Path.Combine(directory, PackageFileName.Version(packageName));
            if (!File.Exists(versionPath))
            {
                return null;
            }
            var version = File.ReadAllText(versionPath).Trim();
            // The version becomes part of a file name below, so it is checked first, after Trim
            // has dropped any trailing line break.
            if (!PackageFileName.IsValid(version))
            {
                return null;
            }
            var manifestPath = Path.Combine(directory, PackageFileName.Manifest(packageName, version));
            var info = new FileInfo(manifestPath);
            // Compared before reading, so an oversized manifest is not loaded into memory; one of
            // exactly limit bytes is still read.
            if (!info.Exists || info.Length > limit)
            {
                return null;
            }
            return ManifestCodec.Decode(File.ReadAllBytes(manifestPath), key, packageName, version, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ManifestException)
        {
            ResourcePackageManager.Logger.Warning("Built-in manifest refused: " + e.Message);
            return null;
        }
    }
}
