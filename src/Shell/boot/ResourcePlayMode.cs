/// <summary>How the resource package is served; the numbers are those the package manager and the game logic expect.</summary>
public enum ResourcePlayMode
{
    /// <summary>Assets come from the editor's project; no package files.</summary>
    EditorSimulation = 0,

    /// <summary>Only files built into the application.</summary>
    Offline = 1,

    /// <summary>Built-in files plus downloads from a content server.</summary>
    Host = 2,

    /// <summary>A web mini-game host.</summary>
    Web = 3,
}
