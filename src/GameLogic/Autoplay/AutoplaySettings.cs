using System.Globalization;
using Tovra.Shell;

/// <summary>
/// The bot run the host asked for. The desktop host's <c>--autoplay SECONDS --seed N</c> arrive as the build settings
/// <c>game.autoplaySeconds</c> and <c>game.seed</c>, which the game logic reads by name like any other build setting.
/// </summary>
public sealed record AutoplaySettings(float Seconds, int Seed)
{
    public const string SecondsSetting = Tovra.Shell.SettingKeys.GameAutoplaySeconds;
    public const string SeedSetting = Tovra.Shell.SettingKeys.GameSeed;

    /// <summary>
    /// The build setting that makes the bot let one obstacle hit it once it has run this many metres past the tutorial,
    /// so that a bot run shows the crash and the revive offer (a demo and test switch; unset, the bot never lets one by).
    /// </summary>
    public const string MissAfterSetting = "game.botMissesAfter";

    /// <summary>Metres after which the bot lets one obstacle hit it; null for never.</summary>
    public float? MissAfterMeters { get; init; }

    /// <summary>The bot run asked for, or null to let a person play.</summary>
    public static AutoplaySettings? FromBuildSettings()
    {
        var seconds = float.TryParse(BuildSettings.Get(SecondsSetting), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s) ? s : 0f;
        float? missAfter = float.TryParse(BuildSettings.Get(MissAfterSetting), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m >= 0f && float.IsFinite(m) ? m : null;
        return seconds > 0f ? new AutoplaySettings(seconds, SeedFromBuildSettings() ?? 1) { MissAfterMeters = missAfter } : null;
    }

    /// <summary>The road's seed the host fixed, if it fixed one.</summary>
    public static int? SeedFromBuildSettings() =>
        int.TryParse(BuildSettings.Get(SeedSetting), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;
}
