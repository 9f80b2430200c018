using Tovra.Engine;

namespace Tovra.Tweening.Tests;

/// <summary>A fresh engine for one test: manual clock and a memory log; disposing resets it again.</summary>
internal sealed class TestEngine : IDisposable
{
    private TestEngine()
    {
        Engine.Engine.Reset();
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
    }

    public MemoryLogSink LogSink { get; }

    public EngineLoop Loop => EngineLoop.Current;

    public static TestEngine Start() => new();

    /// <summary>Runs frames of <paramref name="seconds"/> each on the manual clock.</summary>
    public void Step(float seconds = 1f / 60f, int frames = 1) => Loop.Step(seconds, frames);

    public void Dispose()
    {
        Engine.Engine.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }
}
