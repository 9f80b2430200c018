using Tovra.Engine;
using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>
/// Lays a build out as the content server serves it: <c>&lt;root&gt;/&lt;tree&gt;/&lt;platform&gt;/&lt;channel&gt;/V&lt;app version&gt;/</c>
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
        if (options.Tree is not ("CDN" or "TEST"))
        {
            throw new PackException("Tree must be CDN or TEST, not " + options.Tree);
        }
        foreach (var part in new[] { options.AppVersion, options.Platform, options.Channel })
        {
            if (!PackageFileName.IsValid(part))
            {
                throw new PackException("Invalid path part: " + PackageFileName.Printable(part));
            }
        }
        var versionFiles = Directory.GetFiles(build, "*.version");
        if (versionFiles.Length != 1)
        {
            throw new PackException("Build folder must hold exactly one package version file: " + build);
        }
        var root = Path.GetFullPath(options.ContentRoot);
        var target = Path.Combine(root, options.Tree, options.Platform, options.Channel, "V" + options.AppVersion);
        Directory.CreateDirectory(target);

        var files = Directory.GetFiles(build).Where(f => !f.EndsWith(".version", StringComparison.Ordinal)
            && Path.GetFileName(f) != PackBuilder.BuildinListFileName).Order(StringComparer.Ordinal).ToList();
        files.Add(versionFiles[0]);
        for (var i = 0; i < files.Count; i++)
        {
            progress?.Invoke(Path.GetFileName(files[i]), i, files.Count);
            AtomicFile.WriteAllBytes(Path.Combine(target, Path.GetFileName(files[i])), File.ReadAllBytes(files[i]));
        }
        AtomicFile.WriteAllText(Path.Combine(root, options.VersionFileFolder, options.VersionFileName), options.AppVersion);
        progress?.Invoke("Done", files.Count, files.Count);
        return target;
    }
}
