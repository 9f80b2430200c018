using Tovra.Engine;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Operations;

/// <summary>
/// Checks on the thread pool which files of the manifest in use are in the cache (hashing only those without a
/// record of an earlier check), so that the main thread does not stall. A downloader created right after it uses
/// its answer instead of checking again.
/// </summary>
public sealed class LocalFilesCheckOperation : PackageOperation
{
    private readonly ResourcePackage package;
    private Task<bool[]>? work;
    private PackageManifest? manifest;

    internal LocalFilesCheckOperation(ResourcePackage package) => this.package = package;

    /// <summary>Files of the manifest found in the cache, once done.</summary>
    public int PresentCount { get; private set; }

    internal override void Update(double now)
    {
        if (work is null)
        {
            manifest = package.ActiveManifest;
            var cache = package.Cache;
            if (manifest is null || cache is null)
            {
                Succeed();
                return;
            }
            var bundles = manifest.Bundles;
            work = Task.Run(() => Check(cache, bundles));
            return;
        }
        if (!work.IsCompleted)
        {
            return;
        }
        if (!work.IsCompletedSuccessfully)
        {
            Fail("Local file check failed: " + work.Exception?.GetBaseException().Message);
            return;
        }
        var present = CompletedTask.ResultOf(work);
        PresentCount = present.Count(static found => found);
        package.LastLocalCheck = (manifest!, present);
        Succeed();
    }

    private static bool[] Check(PackageCache cache, List<ManifestBundle> bundles)
    {
        var present = cache.PresentFiles(bundles);
        cache.SaveRecords();
        return present;
    }
}
