using Tovra.Engine.Hosting;
using Tovra.Packages.Services;

/// <summary>Tells the package manager which package files ship inside the application.</summary>
public sealed class GameQueryServices : IBuildinQueryServices
{
    /// <summary>When true, a built-in file counts only if its CRC matches the one asked for.</summary>
    public static bool CompareFileCRC;

    static GameQueryServices() => EngineState.OnReset(static () => CompareFileCRC = false);

    public bool Query(string packageName, string fileName, string fileCRC) => StreamingAssetsHelper.FileExists(packageName, fileName, fileCRC);
}
