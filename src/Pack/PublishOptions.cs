namespace Tovra.Pack;

/// <summary>Inputs of publishing a build under a content root.</summary>
public sealed class PublishOptions
{
    /// <summary>Output folder of a build.</summary>
    public required string BuildDirectory { get; init; }

    /// <summary>The content root the content server serves.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>"CDN" for release builds, "TEST" for every other environment.</summary>
    public required string Tree { get; init; }

    /// <summary>The application version name; the package goes under V followed by it.</summary>
    public required string AppVersion { get; init; }

    public string Platform { get; init; } = "Android";

    public string Channel { get; init; } = "TOVRA";

    /// <summary>Folder of the application version file, relative to the content root.</summary>
    public string VersionFileFolder { get; init; } = "www_tarq/Android/text";

    public string VersionFileName { get; init; } = "TOVGVersion.txt";
}
