using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Testing;

/// <summary>
/// A fresh engine for one test: manual clock, a memory log and a private data folder; disposing
/// resets the engine again and removes the folder.
/// </summary>
internal sealed class TestEngine : IDisposable
{
    private TestEngine()
    {
        EngineState.Reset();
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
        DataPath = Path.Combine(Path.GetTempPath(), "tovra-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        ApplicationHost.PersistentDataPath = DataPath;
    }

    public MemoryLogSink LogSink { get; }

    /// <summary>The player's data folder for this test.</summary>
    public string DataPath { get; }

    public EngineLoop Loop => EngineLoop.Current;

    public static TestEngine Start() => new();

    /// <summary>Runs frames of <paramref name="seconds"/> each on the manual clock.</summary>
    public void Step(float seconds = 1f / 60f, int frames = 1) => Loop.Step(seconds, frames);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. The engine clock moves only by <paramref name="step"/>
    /// per frame; the real waits between frames let loopback I/O finish.
    /// </summary>
    public async Task PumpUntil(Func<bool> done, float step = 0f, int realSeconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds)
            {
                throw new TimeoutException("Condition not met after " + realSeconds + " s of real time");
            }
            Loop.Step(step);
            await Task.Delay(1);
        }
        // One more frame delivers completion callbacks.
        Loop.Step(0f);
    }

    public void Dispose()
    {
        EngineState.Reset();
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
}
