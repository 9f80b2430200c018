using Tovra.Packages;
using Tovra.Shell;

/// <summary>What the boot hands the resource package manager: play mode, package, content server and folder.</summary>
public sealed class ResAssetsConfig
{
    public ResourcePlayMode PlayMode;

    public string PackageName = "DefaultPackage";

    /// <summary>Folder of the package on the content server, without leading or trailing "/".</summary>
    public string ResourcePath = "";

    /// <summary>Base URL of the content server: scheme and host, no trailing "/".</summary>
    public string DefaultHostServer = "";

    /// <summary>Base URL used when the main one fails.</summary>
    public string FallbackHostServer = "";

    /// <summary>
    /// The settings of one boot. Store builds (environment exactly <see cref="HuanJing.RELEASE"/>) read the "CDN" tree,
    /// every other environment the "TEST" tree; the folder ends in the installed version, so each version reads its own.
    /// </summary>
    public static ResAssetsConfig GetDefaultResAssetsConfig(HuanJing CurHuanJing, ResourcePlayMode playMode, string packageName, string VersionName)
    {
        var host = PackageSettings.ContentServerBaseUrl;
        var tree = ContentLayout.TreeFor(release: CurHuanJing == HuanJing.RELEASE);
        return new ResAssetsConfig
        {
            PlayMode = playMode,
            PackageName = packageName,
            DefaultHostServer = host,
            FallbackHostServer = host,
            ResourcePath = ContentLayout.ResourcePath(tree, VersionName, GetPlatformName(), GetChannelName()),
        };

        static string GetPlatformName() => ContentLayout.Platform;

        static string GetChannelName() => ContentLayout.Channel;
    }
}
