using Tovra.Engine;

namespace Tovra.Shell.Tests;

/// <summary>
/// A fresh engine for one test: manual clock, a memory log, a private data folder and fresh shell
/// holders; disposing resets it all again and removes the folder.
/// </summary>
internal sealed class TestEngine : IDisposable
{
    private TestEngine()
    {
        Reset();
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
        DataPath = Path.Combine(Path.GetTempPath(), "tovra-shell-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.persistentDataPath = DataPath;
    }

    public MemoryLogSink LogSink { get; }

    /// <summary>The player's data folder for this test.</summary>
    public string DataPath { get; }

    public EngineLoop Loop => EngineLoop.Current;

    public static TestEngine Start() => new();

    /// <summary>Runs frames of <paramref name="seconds"/> each on the manual clock.</summary>
    public void Step(float seconds = 1f / 60f, int frames = 1) => Loop.Step(seconds, frames);

    public void Dispose()
    {
        Reset();
        Log.SetSinks(new ConsoleLogSink());
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on another thread; the temp folder is cleaned up by the system.
        }
    }

    private static void Reset()
    {
        // The shell's class-wide holders register their own resets with the engine.
        Tovra.Engine.Engine.Reset();
    }
}
