using Tovra.Engine;

namespace Tovra.Render.Tests;

/// <summary>A fresh engine with a manual clock and a memory log for one test; disposing resets it again.</summary>
internal sealed class TestEngine : IDisposable
{
    private TestEngine()
    {
        Engine.Engine.Reset();
        LogSink = new MemoryLogSink();
        Log.SetSinks(LogSink);
    }

    public MemoryLogSink LogSink { get; }

    public static TestEngine Start() => new();

    public void Step(float seconds = 1f / 60f, int frames = 1) => EngineLoop.Current.Step(seconds, frames);

    public void Dispose()
    {
        Engine.Engine.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }
}
