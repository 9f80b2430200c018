namespace Tovra.Packages;

/// <summary>How a package finds its files.</summary>
public enum PackagePlayMode
{
    /// <summary>Assets read as loose files from a folder; nothing is downloaded.</summary>
    EditorSimulate,
    /// <summary>Only the files built into the application.</summary>
    Offline,
    /// <summary>Built-in files plus the content server, with a local cache.</summary>
    Host,
    /// <summary>Like host, for web mini-game hosts that may hold files themselves.</summary>
    Web,
}
