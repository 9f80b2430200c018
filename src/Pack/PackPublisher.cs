using Tovra.Engine;
using Tovra.Packages;
using Tovra.Packages.Caching;

namespace Tovra.Pack;

/// <summary>
/// Lays a build out as the content server serves it (<see cref="ContentLayout"/>): the package folder
/// and the application version file, in the order of <see cref="PublishPlan"/>, each file renamed into place,
/// so a client never sees a version whose files are not there yet.
/// </summary>
public static class PackPublisher
{
    /// <summary>Publishes and returns the package folder written.</summary>
    public static string Publish(PublishOptions options, Action<string, int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var plan = PublishPlan.Prepare(options);
        var root = Path.GetFullPath(options.ContentRoot ?? throw new PackException("Name a content root to publish into."));
        try
        {
            return PublishChecked(options, plan, root, progress);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("The publish failed: " + e.Message, e);
        }
    }

    /// <summary>The version the content root's application version file names, or null when there is none.</summary>
    public static string? PublishedAppVersion(string contentRoot, string platform = ContentLayout.Platform)
    {
        var file = ContentLayout.VersionFile(contentRoot, platform);
        // Trimming keeps a trailing line break out of the later text comparison. An empty file
        // gives an empty string rather than null, and no version ranks below that.
        return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
    }

    private static string PublishChecked(PublishOptions options, PublishPlan plan, string root, Action<string, int, int>? progress)
    {
        var writeAppVersion = PublishPlan.WritesAppVersion(options, PublishedAppVersion(root, options.Platform));
        var target = ContentLayout.PackageFolder(root, options.Tree, options.AppVersion, options.Platform, options.Channel);
        var pointer = Path.Combine(target, plan.PointerName);
        plan.CheckRelease(options, File.Exists(pointer) ? File.ReadAllText(pointer).Trim() : null, name =>
        {
            var served = Path.Combine(target, name);
            return File.Exists(served) ? File.ReadAllBytes(served) : null;
        });
        CreateTarget(target);
        for (var i = 0; i < plan.Files.Count; i++)
        {
            progress?.Invoke(Path.GetFileName(plan.Files[i]), i, plan.Files.Count);
            AtomicFile.WriteAllBytes(Path.Combine(target, Path.GetFileName(plan.Files[i])), PublishPlan.ReadBuildFile(plan.Files[i]));
        }
        if (writeAppVersion)
        {
            AtomicFile.WriteAllText(ContentLayout.VersionFile(root, options.Platform), options.AppVersion);
        }
        progress?.Invoke("Done", plan.Files.Count, plan.Files.Count);
        return target;
    }

    private static void CreateTarget(string target)
    {
        try
        {
            // Does nothing when the folder exists, so files from an earlier publish that this
            // build lacks stay there.
            Directory.CreateDirectory(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot write under the content root: " + target + " (" + e.Message + ")", e);
        }
    }
}
