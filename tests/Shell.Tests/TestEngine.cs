using Tovra.Engine;

namespace Tovra.Shell.Tests;

/// <summary>A fresh engine with a manual clock and a memory log for one test; disposing resets it again.</summary>
internal sealed class TestEngine : IDisposable
{
    private TestEngine()
    {
        Tovra.Engine.Engine.Reset();
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
    }

    public MemoryLogSink LogSink { get; }

    public EngineLoop Loop => EngineLoop.Current;

    public static TestEngine Start() => new();

    /// <summary>Runs frames of <paramref name="seconds"/> each.</summary>
    public void Step(float seconds = 1f / 60f, int frames = 1) => Loop.Step(seconds, frames);

    public void Dispose()
    {
        Tovra.Engine.Engine.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }
}
