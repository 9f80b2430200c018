using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Engine;

/// <summary>
/// One engine frame over 10,000 and 100,000 scripts as a player meets it: at 60 frames per second the rest of the
/// game (drawing, the other work of the frame) has pushed the scripts out of the caches before the next frame, so
/// each measured frame is preceded, outside the measurement, by a pause to the next 16.7 ms tick and a walk over a
/// buffer bigger than the caches. The baseline is a bare loop of virtual calls over the same scripts, cooled the
/// same way. Goal: the frame within 1.1x of the loop.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 40, invocationCount: 1)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class PacedFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;
    private static readonly byte[] Cooler = new byte[64 * 1024 * 1024];
    private Walker[] scripts = [];
    private EngineLoop loop = null!;
    private long lastTick;

    [Params(10_000, 100_000)]
    public int Scripts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        scripts = new Walker[Scripts];
        for (var i = 0; i < Scripts; i++)
        {
            scripts[i] = new SceneObject("s").AddComponent<Walker>();
        }
        loop.Step(0.016f, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>Waits for the next frame tick, then evicts the scripts from the caches as a frame's other work does.</summary>
    [IterationSetup]
    public void CoolDown()
    {
        var next = lastTick + (long)(FrameSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < next)
        {
            Thread.Sleep(1);
        }
        lastTick = System.Diagnostics.Stopwatch.GetTimestamp();
        var sum = 0;
        for (var i = 0; i < Cooler.Length; i += 64)
        {
            Cooler[i]++;
            sum += Cooler[i];
        }
        GC.KeepAlive(sum);
    }

    [Benchmark(Baseline = true)]
    public void BareVirtualCalls()
    {
        var all = scripts;
        for (var i = 0; i < all.Length; i++)
        {
            all[i].Tick();
        }
    }

    [Benchmark]
    public void EngineFrame() => loop.Step(0.016f);

    public class Walker : Script
    {
        public float Distance;

        public virtual void Tick() => Distance += 0.1f;

        protected override void Update() => Distance += 0.1f;
    }
}
