/*
 * Copies a finished build folder into the folder tree a content server reads, then updates the
 * file that names the current application version. Publish checks the options and turns I/O
 * failures into PackException; PublishChecked examines the build folder and the announced version
 * before it writes anything. Files then go through AtomicFile one at a time, and the application
 * version file follows only after the whole package is in place. No state is kept between calls,
 * so a second run over the same target overwrites files of the same name.
 */
using Tovra.Engine;
using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>
/// Lays a build out as the content server serves it (<see cref="ContentLayout"/>): the package folder
/// and the application version file. Bundles and the manifest are placed before the package version file,
/// and each file is renamed into place, so a client never sees a version whose files are not there yet.
/// </summary>
public static class PackPublisher
{
    /// <summary>Publishes and returns the package folder written.</summary>
    public static string Publish(PublishOptions options, Action<string, int, int>? progress = null)
    {
        var build = Path.GetFullPath(options.BuildDirectory);
        if (!Directory.Exists(build))
        {
            throw new PackException("Build folder not found: " + build);
        }
        if (!ContentLayout.IsTree(options.Tree))
        {
            throw new PackException($"Tree must be {ContentLayout.ReleaseTree} or {ContentLayout.TestTree}, not " + options.Tree);
        }
        // These three become folder names in the target path, so they are checked before a path is
        // built from them. The version is tested with its V, the form it has on disk.
        foreach (var part in new[] { "V" + options.AppVersion, options.Platform, options.Channel })
        {
            if (!ContentLayout.IsServableName(part))
            {
                throw new PackException(NotServable(part));
            }
        }
        var root = Path.GetFullPath(options.ContentRoot);
        try
        {
            // A PackException thrown inside is no IOException, so it passes the filter below and
            // keeps its more exact message.
            return PublishChecked(options, build, root, progress);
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

    private static string PublishChecked(PublishOptions options, string build, string root, Action<string, int, int>? progress)
    {
        var versionFiles = Directory.GetFiles(build, "*.version");
        if (versionFiles.Length != 1)
        {
            throw new PackException("Build folder must hold exactly one package version file: " + build);
        }
        var published = PublishedAppVersion(root, options.Platform);
        // Ordinal comparison goes character by character: 1.10.0 ranks below a published 1.9.0,
        // because '1' sorts before '9' at the third character. An equal version is not lower, so
        // republishing it is allowed.
        var lower = published is not null && string.CompareOrdinal(options.AppVersion, published) < 0;
        if (lower && options.AppVersionFile == AppVersionFileUpdate.RefuseOlder)
        {
            throw new PackException($"The content root already announces application version {published}; publishing {options.AppVersion} "
                + "would roll every player back (versions compare as text). Use --allow-older-app-version to do that on purpose.");
        }
        // The version file is held back here and appended next, which makes it the last one the
        // copy loop places. The built-in list stays out of the published package.
        var files = Directory.GetFiles(build).Where(f => !f.EndsWith(".version", StringComparison.Ordinal)
            && Path.GetFileName(f) != PackBuilder.BuildinListFileName).Order(StringComparer.Ordinal).ToList();
        files.Add(versionFiles[0]);
        if (files.Select(Path.GetFileName).FirstOrDefault(name => !ContentLayout.IsServableName(name!)) is { } unservable)
        {
            throw new PackException(NotServable(unservable));
        }
        // Every build file must be readable before the first one is placed.
        foreach (var file in files)
        {
            using (OpenBuildFile(file))
            {
            }
        }
        var target = ContentLayout.PackageFolder(root, options.Tree, options.AppVersion, options.Platform, options.Channel);
        CreateTarget(target);
        for (var i = 0; i < files.Count; i++)
        {
            // Reports the number of files already placed, not the one in hand: three files give 0,
            // 1 and 2 of 3, and the closing "Done" call gives 3 of 3.
            progress?.Invoke(Path.GetFileName(files[i]), i, files.Count);
            AtomicFile.WriteAllBytes(Path.Combine(target, Path.GetFileName(files[i])), ReadBuildFile(files[i]));
        }
        // Under KeepNewer a lower version still gets its package files, but the announced version
        // stays. RefuseOlder with a lower version has already thrown, so AllowOlder is the one
        // setting that writes a lower name.
        if (!(lower && options.AppVersionFile == AppVersionFileUpdate.KeepNewer))
        {
            AtomicFile.WriteAllText(ContentLayout.VersionFile(root, options.Platform), options.AppVersion);
        }
        progress?.Invoke("Done", files.Count, files.Count);
        return target;
    }

    private static string NotServable(string name) =>
        "The content server would not serve the name " + PackageFileName.Printable(name) + ": only ASCII letters, digits and . - _ + ~";

    /// <summary>
    /// Wraps the failure here so that the message names the file; it serves both the readability
    /// pass and the copy itself.
    /// </summary>
    private static FileStream OpenBuildFile(string path)
    {
        try
        {
            return File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot read the build file " + path + ": " + e.Message, e);
        }
    }

    private static byte[] ReadBuildFile(string path)
    {
        using var stream = OpenBuildFile(path);
        var bytes = new byte[stream.Length];
        // Throws EndOfStreamException, an IOException, if the file yields fewer bytes than its
        // length promised, so Publish reports a failure instead of a short file being placed.
        stream.ReadExactly(bytes);
        return bytes;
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
