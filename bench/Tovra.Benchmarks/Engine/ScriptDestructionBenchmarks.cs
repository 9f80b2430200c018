using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Engine;

/// <summary>
/// Every script destroyed in one frame, against one plain frame over the same live scripts. The deferred
/// destruction must grow with the number of scripts, not with its square, so the ratio stays flat across sizes.
/// </summary>
[MemoryDiagnoser]
public class ScriptDestructionBenchmarks
{
    private Ticker[] scripts = [];
    private EngineLoop loop = null!;

    [Params(5_000, 20_000, 40_000)]
    public int Scripts { get; set; }

    [IterationSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        scripts = new Ticker[Scripts];
        var parent = new SceneObject("parent").transform;
        for (var i = 0; i < Scripts; i++)
        {
            var child = new SceneObject("s" + i);
            child.transform.SetParent(parent, false);
            scripts[i] = child.AddComponent<Ticker>();
        }
        loop.Step(0.016f, 2);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    public void FrameOverLiveScripts() => loop.Step(0.016f);

    [Benchmark]
    public void DestroyAllInOneFrame()
    {
        foreach (var script in scripts)
        {
            EngineObject.Destroy(script);
        }
        loop.Step(0.016f);
    }

    public sealed class Ticker : Script
    {
        public int Value;

        protected override void Update() => Value++;

        protected override void LateUpdate() => Value--;
    }
}
