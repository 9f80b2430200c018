namespace Tovra.Packages;

/// <summary>
/// Where things live on the content server, decided here only: a package version under
/// <c>&lt;CDN|TEST&gt;/&lt;platform&gt;/&lt;channel&gt;/V&lt;app version&gt;</c> and the application version file
/// under <c>www_tarq/&lt;platform&gt;/text/TOVGVersion.txt</c>, which needs no signature.
/// </summary>
public static class ContentLayout
{
    /// <summary>The tree release builds read.</summary>
    public const string ReleaseTree = "CDN";

    /// <summary>The tree every other environment reads.</summary>
    public const string TestTree = "TEST";

    public const string Platform = "Android";

    public const string Channel = "TOVRA";

    /// <summary>The top folder served without a signature.</summary>
    public const string PublicFolder = "www_tarq";

    /// <summary>The application version file's name without its extension.</summary>
    public const string VersionFileName = "TOVGVersion";

    /// <summary>The tree for a build: <see cref="ReleaseTree"/> exactly for a release build, otherwise <see cref="TestTree"/>.</summary>
    public static string TreeFor(bool release) => release ? ReleaseTree : TestTree;

    /// <summary>True for the two trees a package may be published in.</summary>
    public static bool IsTree(string tree) => tree is ReleaseTree or TestTree;

    /// <summary>
    /// True when the content server serves a file or folder of this name: ASCII letters, digits and
    /// <c>. - _ + ~</c> only (no look-alike letters, no invisible or bidirectional-control characters).
    /// The server applies the same set to every path segment it is asked for.
    /// </summary>
    public static bool IsServableName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+' or '~');

    /// <summary>The package folder relative to the content root, joined by "/", without leading or trailing "/".</summary>
    public static string ResourcePath(string tree, string appVersion, string platform = Platform, string channel = Channel) =>
        tree + "/" + platform + "/" + channel + "/V" + appVersion;

    /// <summary>The version file's address pattern relative to the content root; "{0}" stands for its name.</summary>
    public static string VersionFilePattern(string platform = Platform) => PublicFolder + "/" + platform + "/text/{0}.txt";

    /// <summary>The version file relative to the content root, joined by "/".</summary>
    public static string VersionFilePath(string platform = Platform) => string.Format(System.Globalization.CultureInfo.InvariantCulture, VersionFilePattern(platform), VersionFileName);

    /// <summary>The package folder of <paramref name="appVersion"/> under a content root on disk.</summary>
    public static string PackageFolder(string contentRoot, string tree, string appVersion, string platform = Platform, string channel = Channel) =>
        OnDisk(contentRoot, ResourcePath(tree, appVersion, platform, channel));

    /// <summary>The application version file under a content root on disk.</summary>
    public static string VersionFile(string contentRoot, string platform = Platform) => OnDisk(contentRoot, VersionFilePath(platform));

    private static string OnDisk(string contentRoot, string relative) => Path.Combine([contentRoot, .. relative.Split('/')]);
}
