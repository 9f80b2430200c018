using Tovra.Packages;

namespace Tovra.Pack;

/// <summary>Inputs of publishing a build under a content root.</summary>
public sealed class PublishOptions
{
    /// <summary>Output folder of a build.</summary>
    public required string BuildDirectory { get; init; }

    /// <summary>The content root the content server serves (a folder publish).</summary>
    public string? ContentRoot { get; init; }

    /// <summary><see cref="ContentLayout.ReleaseTree"/> for release builds, <see cref="ContentLayout.TestTree"/> for every other environment.</summary>
    public required string Tree { get; init; }

    /// <summary>The application version name; the package goes under V followed by it.</summary>
    public required string AppVersion { get; init; }

    public string Platform { get; init; } = ContentLayout.Platform;

    public string Channel { get; init; } = ContentLayout.Channel;

    /// <summary>What to do when the application version file already names a different version.</summary>
    public AppVersionFileUpdate AppVersionFile { get; init; } = AppVersionFileUpdate.RefuseOlder;

    /// <summary>
    /// Point the package folder at a lower release than it serves now. Devices refuse it (a rollback is a new, higher
    /// release), so only a test of that refusal, standing for a stale mirror, wants it.
    /// </summary>
    public bool AllowOlderRelease { get; init; }
}
