using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>
/// What a publish places and in which order, wherever it places it (a folder, a bucket): the bundles first, then the
/// manifest, the package version file (the pointer clients read) after them, so no client sees a version whose files
/// are not there yet. Everything that can refuse the publish is checked before the first file is placed.
/// </summary>
internal sealed class PublishPlan
{
    private PublishPlan(string resourcePath, string packageName, string packageVersion, long releaseNumber, IReadOnlyList<string> files)
    {
        ResourcePath = resourcePath;
        PackageName = packageName;
        PackageVersion = packageVersion;
        ReleaseNumber = releaseNumber;
        Files = files;
    }

    /// <summary>The package folder relative to the content root, joined by "/".</summary>
    public string ResourcePath { get; }

    public string PackageName { get; }

    public string PackageVersion { get; }

    /// <summary>The release number of the build's manifest.</summary>
    public long ReleaseNumber { get; }

    /// <summary>The build's files in the order they are placed: bundles, manifests, the package version file last.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The package version file's name, the pointer to the manifest of the version served.</summary>
    public string PointerName => PackageFileName.Version(PackageName);

    /// <summary>Checks the options and reads the build folder; throws a <see cref="PackException"/> with one line otherwise.</summary>
    public static PublishPlan Prepare(PublishOptions options)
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
        foreach (var part in new[] { "V" + options.AppVersion, options.Platform, options.Channel })
        {
            if (!ContentLayout.IsServableName(part))
            {
                throw new PackException(NotServable(part));
            }
        }
        string[] versionFiles;
        try
        {
            versionFiles = Directory.GetFiles(build, "*.version");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot read the build folder " + build + ": " + e.Message, e);
        }
        if (versionFiles.Length != 1)
        {
            throw new PackException("Build folder must hold exactly one package version file: " + build);
        }
        var pointer = versionFiles[0];
        var others = Directory.GetFiles(build).Where(f => f != pointer && Path.GetFileName(f) != PackBuilder.BuildinListFileName).ToList();
        var manifests = others.Where(f => f.EndsWith(".manifest", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        List<string> files = [.. others.Except(manifests).Order(StringComparer.Ordinal), .. manifests, pointer];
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
        var packageName = Path.GetFileNameWithoutExtension(pointer);
        var packageVersion = ReadBuildFile(pointer) is var text ? System.Text.Encoding.UTF8.GetString(text).Trim() : "";
        var manifestFile = Path.Combine(build, PackageFileName.Manifest(packageName, packageVersion));
        if (!files.Contains(manifestFile))
        {
            throw new PackException($"The build's version file names {packageVersion}, but the build holds no manifest {Path.GetFileName(manifestFile)}");
        }
        var release = ManifestCodec.UnverifiedReleaseNumber(ReadBuildFile(manifestFile))
            ?? throw new PackException("The build's manifest is not a manifest file: " + manifestFile);
        return new PublishPlan(ContentLayout.ResourcePath(options.Tree, options.AppVersion, options.Platform, options.Channel), packageName, packageVersion, release, files);
    }

    /// <summary>
    /// Whether the application version file is to be written, given the version the target announces now: a lower one
    /// than that is refused unless the options allow it, or left as it is when they keep the newer one.
    /// </summary>
    public static bool WritesAppVersion(PublishOptions options, string? published)
    {
        var lower = published is not null && string.CompareOrdinal(options.AppVersion, published) < 0;
        if (lower && options.AppVersionFile == AppVersionFileUpdate.RefuseOlder)
        {
            throw new PackException($"The content root already announces application version {published}; publishing {options.AppVersion} "
                + "would roll every player back (versions compare as text). Use --allow-older-app-version to do that on purpose.");
        }
        return !(lower && options.AppVersionFile == AppVersionFileUpdate.KeepNewer);
    }

    /// <summary>
    /// Refuses to point the package folder at a lower release than the one it serves now (<paramref name="servedVersion"/>
    /// and its manifest file): devices refuse it anyway, and a rollback is published as a new, higher release.
    /// </summary>
    public void CheckRelease(PublishOptions options, string? servedVersion, Func<string, byte[]?> readServed)
    {
        if (options.AllowOlderRelease || servedVersion is null || servedVersion == PackageVersion || !PackageFileName.IsValid(servedVersion))
        {
            return;
        }
        if (readServed(PackageFileName.Manifest(PackageName, servedVersion)) is not { } served
            || ManifestCodec.UnverifiedReleaseNumber(served) is not { } servedRelease || ReleaseNumber >= servedRelease)
        {
            return;
        }
        throw new PackException($"The package folder serves {servedVersion}, release {servedRelease}; this build ({PackageVersion}) is release {ReleaseNumber}, "
            + "which every device would refuse. Build it again with a higher --release (a rollback is a new release).");
    }

    public static byte[] ReadBuildFile(string path)
    {
        using var stream = OpenBuildFile(path);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public static string NotServable(string name) =>
        "The content server would not serve the name " + PackageFileName.Printable(name) + ": only ASCII letters, digits and . - _ + ~";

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
}
