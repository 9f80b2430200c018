/*
 * Takes a package from its parameters to a manifest, key and cache without blocking the caller.
 * The first Update starts Run on the thread pool, later ones poll it, and the one that finds it
 * finished passes the result to the package or fails the operation. Run imports the key, loads the
 * built-in manifest and, unless play is offline, opens the cache, loads the active cached manifest
 * and lets CompleteActivation look for a newer complete one. Expected failures come back as an
 * error text in the result tuple; the package's status is changed in Update and Abort, not in Run.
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
    /// <summary>
    /// Null until the first Update. A null Error means success even when Manifest is null, as on a
    /// device that has a cache but no manifest yet.
    /// </summary>
    private Task<(PackageManifest? Manifest, ECDsa? Key, PackageCache? Cache, string? Error)>? work;

    internal InitializationOperation(ResourcePackage package) => this.package = package;

    internal override void Update(double now)
    {
        if (work is null)
        {
            var parameters = package.Parameters!;
            var cacheRoot = ResourcePackageManager.CacheRootDirectory;
            // Web play without a web cache gets a session root in place of the configured one.
            // Both directories are read before the task starts, so changing the settings while it
            // runs has no effect on it.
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
        // An exception that Run does not catch faults the task. GetBaseException unwraps the
        // AggregateException, so the reported message is that of the real cause.
        var (manifest, key, cache, error) = work.IsCompletedSuccessfully ? CompletedTask.ResultOf(work) : (null, null, null, work.Exception?.GetBaseException().Message);
        if (error is not null)
        {
            package.InitializeStatus = OperationStatus.Failed;
            Fail(error);
            return;
        }
        package.Initialized(manifest, key, cache);
        Succeed();
    }

    /// <summary>
    /// Only a status still at Processing is turned to Failed, so an outcome already recorded is
    /// left alone.
    /// </summary>
    internal override void Abort()
    {
        if (package.InitializeStatus == OperationStatus.Processing)
        {
            package.InitializeStatus = OperationStatus.Failed;
        }
        base.Abort();
    }

    private static (PackageManifest?, ECDsa?, PackageCache?, string?) Run(string packageName, InitializeParameters parameters,
        string cacheRoot, string builtinDirectory)
    {
        // Simulation returns before the key check, so it needs no key, and its null error counts
        // as success.
        if (parameters.PlayMode == PackagePlayMode.EditorSimulate)
        {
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
        // Checked before any disk access; parameters of other types do not match the pattern and
        // pass.
        if (parameters is RemotePlayModeParameters { RemoteServices: null })
        {
            return (null, null, null, "No remote services were given");
        }
        var builtin = LoadBuiltin(packageName, builtinDirectory, key, parameters.ManifestSizeLimit);
        if (parameters.PlayMode == PackagePlayMode.Offline)
        {
            // Offline play has nothing to fall back on, so a missing built-in manifest is an error
            // here. Other modes may go on with no manifest.
            return builtin is null ? (null, null, null, "No built-in manifest for package " + packageName) : (builtin, key, null, null);
        }
        PackageCache cache;
        try
        {
            // The folder is created first, then interrupted writes are cleared, and then the
            // records are loaded, all before CompleteActivation lists the files and saves the
            // records again.
            cache = new PackageCache(cacheRoot, packageName);
            Directory.CreateDirectory(cache.FilesDirectory);
            cache.ClearInterruptedWrites();
            cache.LoadRecords();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null, null, "Cannot open the package cache: " + e.Message);
        }
        var cached = LoadCached(cache, key, parameters.ManifestSizeLimit);
        // With release 5 active in the cache and 4 built in, a complete saved release 6 is chosen;
        // without it 5 is, and 4 is used when the cache has no usable active manifest.
        return (CompleteActivation(cache, key, parameters.ManifestSizeLimit, cached ?? builtin) ?? cached ?? builtin, key, cache, null);
    }

    /// <summary>
    /// An update whose files all arrived but whose activation record was not written (the process ended at the
    /// record's rename) is activated now: the newest saved manifest of a later release than <paramref name="current"/>
    /// whose every file is present and verified. Null when there is none.
    /// </summary>
    private static PackageManifest? CompleteActivation(PackageCache cache, ECDsa key, int limit, PackageManifest? current)
    {
        PackageManifest? best = null;
        foreach (var version in SavedVersions(cache))
        {
            if (version == current?.PackageVersion)
            {
                continue;
            }
            var bytes = cache.ReadManifest(version, limit);
            PackageManifest? manifest;
            try
            {
                manifest = bytes is null ? null : ManifestCodec.Decode(bytes, key, cache.PackageName, version, limit);
            }
            catch (ManifestException)
            {
                // A saved manifest that is refused is passed over, so it cannot keep another
                // version from being completed.
                manifest = null;
            }
            // The -1 stands for no manifest, so release 0 qualifies when there is no current one.
            // With current release 5 and saved releases 5, 6 and 8, 5 is skipped and 8 wins if its
            // files are present, else 6. On equal releases the first found stays.
            if (manifest is null || manifest.ReleaseNumber <= (current?.ReleaseNumber ?? -1) || manifest.ReleaseNumber <= (best?.ReleaseNumber ?? -1))
            {
                continue;
            }
            var listed = cache.ListFiles();
            // One missing file rules the version out; a manifest that lists no bundles counts as
            // complete.
            if (manifest.Bundles.All(bundle => cache.IsFilePresent(bundle, listed)))
            {
                best = manifest;
            }
        }
        if (best is null)
        {
            return null;
        }
        try
        {
            // If recording fails, the manifest is still returned and used for this run, and a
            // later start can find it again through its saved files.
            cache.WriteActiveVersion(best.PackageVersion);
            cache.SaveRecords();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ResourcePackageManager.Logger.Warning("Version " + best.PackageVersion + " is complete but its activation could not be recorded: " + e.Message);
        }
        ResourcePackageManager.Logger.Log("Version " + best.PackageVersion + " (release " + best.ReleaseNumber + ") was downloaded whole but not recorded as active; it is active now");
        return best;
    }

    /// <summary>The versions whose manifests are saved in the cache.</summary>
    private static List<string> SavedVersions(PackageCache cache)
    {
        var prefix = cache.PackageName + "_";
        const string Suffix = ".manifest";
        var versions = new List<string>();
        try
        {
            if (Directory.Exists(cache.ManifestsDirectory))
            {
                foreach (var path in Directory.EnumerateFiles(cache.ManifestsDirectory, prefix + "*" + Suffix))
                {
                    var name = Path.GetFileName(path);
                    // For package "core" the prefix has 5 characters and the suffix 9, so
                    // "core_1.2.manifest" gives "1.2". "core_.manifest" gives an empty version,
                    // which IsValid drops.
                    var version = name[prefix.Length..^Suffix.Length];
                    if (PackageFileName.IsValid(version))
                    {
                        versions.Add(version);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to complete when the folder cannot be read.
        }
        // If enumeration fails part of the way, the versions found so far are still returned.
        return versions;
    }

    /// <summary>
    /// Gives null when no version is recorded as active, its manifest cannot be had or decoding
    /// refuses it; Run then falls back to the built-in manifest.
    /// </summary>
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
    /// The version file names the manifest to open. Missing files, an invalid version and an
    /// oversized manifest give null without a log entry, while read errors and refused manifests
    /// are logged.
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
            // Without Trim a final newline would stay in the version, and IsValid refuses control
            // characters. The check comes before the version becomes part of a path.
            var version = File.ReadAllText(versionPath).Trim();
            if (!PackageFileName.IsValid(version))
            {
                return null;
            }
            var manifestPath = Path.Combine(directory, PackageFileName.Manifest(packageName, version));
            var info = new FileInfo(manifestPath);
            // The size is tested before reading, so an oversized file is not loaded into memory; a
            // file of exactly the limit passes.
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
