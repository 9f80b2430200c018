using System.Globalization;

namespace Tovra.Shell;

/// <summary>The build settings of the resource package: where the content server is and how its files are checked.</summary>
internal static class PackageSettings
{

    /// <summary>Scheme and host (and port) of the content server, without a trailing "/".</summary>
    public static string ContentServerBaseUrl => BuildSettings.GetRequired(SettingKeys.ContentServerBaseUrl).TrimEnd('/');

    /// <summary>The manifest signing public key; without it no manifest is trusted.</summary>
    public static string ManifestPublicKey => BuildSettings.GetRequired(SettingKeys.ManifestPublicKey);

    /// <summary>The one-byte exclusive-or key of stream-disguised bundles, written as a number from 0 to 255.</summary>
    public static byte BundleStreamKey
    {
        get
        {
            var text = BuildSettings.GetRequired(SettingKeys.BundleStreamKey);
            return byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key)
                ? key
                : throw new BuildSettingsException($"The build setting '{SettingKeys.BundleStreamKey}' must be a whole number from 0 to 255.");
        }
    }
}
