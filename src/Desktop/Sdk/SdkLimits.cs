using System.Globalization;
using Tovra.Shell;

namespace Tovra.Desktop.Sdk;

/// <summary>What the stand-ins accept before refusing a call as an SDK would (build settings "sdk.*").</summary>
public sealed record SdkLimits(int MaxOrderTextBytes, long MaxImageFileBytes, int MaxImageSide)
{
    public static SdkLimits FromSettings() => new(
        int.Parse(BuildSettings.GetRequired(SettingKeys.SdkMaxOrderTextBytes), CultureInfo.InvariantCulture),
        long.Parse(BuildSettings.GetRequired(SettingKeys.SdkMaxImageFileBytes), CultureInfo.InvariantCulture),
        int.Parse(BuildSettings.GetRequired(SettingKeys.SdkMaxImageSide), CultureInfo.InvariantCulture));
}
