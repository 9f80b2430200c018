namespace Tovra.Desktop.Boot;

/// <summary>Where the boot finds its settings and its content server.</summary>
public sealed record BootOptions
{
    /// <summary>The build settings file; default: the development settings beside the application.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>A file of real secrets kept outside the repository, laid over the settings.</summary>
    public string? SettingsOverlay { get; init; }

    /// <summary>What the host application reports (version, environment, switches).</summary>
    public string? HostSettingsFile { get; init; }

    /// <summary>Another content server's base URL; none starts the embedded demo server.</summary>
    public string? ContentServer { get; init; }

    /// <summary>The demo's working folder (content root, builds, signing keys).</summary>
    public string? DemoFolder { get; init; }

    /// <summary>The embedded server's port (<c>--port</c>); null: 8080, or a free one when that is taken.</summary>
    public int? DemoPort { get; init; }

    /// <summary>A player build: the content server and keys come from the settings, and nothing is packed or served.</summary>
    public bool PlayerBuild { get; init; } = BuildKind.IsPlayerBuild;

    /// <summary>Limits the embedded server's package responses, to watch a download.</summary>
    public int? DownloadBytesPerSecond { get; init; }

    /// <summary>The device language the first start picks up (a name of the system-language list).</summary>
    public string? DeviceLanguage { get; init; }

    /// <summary>Seconds of game time the game's bot plays (<c>--autoplay</c>); null lets a person play.</summary>
    public double? AutoplaySeconds { get; init; }

    /// <summary>The road's seed (<c>--seed</c>); null leaves it to the game.</summary>
    public int? Seed { get; init; }

    /// <summary>Open the wardrobe when the home screen first appears (<c>--wardrobe</c>).</summary>
    public bool OpenWardrobe { get; init; }
}
