using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Engine;

/// <summary>
/// One engine frame over 10,000 scripts that override only Update, against a plain loop of
/// virtual calls over the same objects: the cost of the loop's bookkeeping per script.
/// </summary>
[MemoryDiagnoser]
public class LoopFrameBenchmarks
{
    private const int Scripts = 10_000;
    private Counter[] counters = [];
    private EngineLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        counters = new Counter[Scripts];
        for (var i = 0; i < Scripts; i++)
        {
            counters[i] = new SceneObject("s" + i).AddComponent<Counter>();
        }
        loop.Step(0.016f, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var all = counters;
        for (var i = 0; i < all.Length; i++)
        {
            all[i].Tick();
        }
    }

    [Benchmark]
    public void EngineFrame() => loop.Step(0.016f);

    public class Counter : Script
    {
        public int Value;

        public virtual void Tick() => Value++;

        protected override void Update() => Value++;
    }
}
