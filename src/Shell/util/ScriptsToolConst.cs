using System.Globalization;

/// <summary>
/// The one culture through which every number becomes text and back, so stored and transmitted numbers
/// read the same whatever language the device is set to.
/// </summary>
public static class ScriptsToolConst
{
    /// <summary>"en-US" without the user's overrides, read-only: "." decimal separator, "," groups.</summary>
    public static readonly CultureInfo en_US = CultureInfo.ReadOnly(new CultureInfo("en-US", useUserOverride: false));

    public static CultureInfo cultureInfo => en_US;
}
