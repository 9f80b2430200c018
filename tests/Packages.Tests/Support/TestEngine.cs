using Tovra.Engine;

namespace Tovra.Packages.Tests.Support;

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

    public void Step(float seconds = 0f, int frames = 1) => EngineLoop.Current.Step(seconds, frames);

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
            EngineLoop.Current.Step(step);
            await Task.Delay(1);
        }
        // One more frame delivers completion callbacks.
        EngineLoop.Current.Step(0f);
    }

    public void Dispose()
    {
        Engine.Engine.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }
}
