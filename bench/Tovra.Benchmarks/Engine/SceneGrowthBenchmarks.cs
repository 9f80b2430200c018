using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Engine;

/// <summary>
/// Making root objects with one script each, destroying them as a game does (Destroy, then the frame's deferred
/// destruction), and moving every child of one parent to another, at 5,000 and at 40,000 objects. Eight times
/// the objects must cost at most twelve times the time: compare a row with the row of the same method at the
/// other size (medians: the machine is shared). Its own job: run it without --job.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SceneGrowthBenchmarks
{
    private SceneObject[] made = [];
    private Transform from = null!;
    private Transform to = null!;
    private EngineLoop loop = null!;

    [Params(5_000, 40_000)]
    public int Objects { get; set; }

    [IterationSetup(Target = nameof(MakeRoots))]
    public void Fresh()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        made = new SceneObject[Objects];
    }

    [IterationSetup(Target = nameof(DestroyRoots))]
    public void RootsMade()
    {
        Fresh();
        MakeAll();
        loop.Step(0.016f);
    }

    [IterationSetup(Target = nameof(ReparentChildren))]
    public void ChildrenMade()
    {
        Fresh();
        from = new SceneObject("from").transform;
        to = new SceneObject("to").transform;
        for (var i = 0; i < Objects; i++)
        {
            made[i] = new SceneObject("c");
            made[i].transform.SetParent(from, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>
    /// Ends with a young-generation collection, so both sizes pay for keeping what they made: without it 5,000
    /// objects fit under the collector's budget and 40,000 do not, and one collection is set against none.
    /// </summary>
    [Benchmark]
    public void MakeRoots()
    {
        MakeAll();
        GC.Collect(0);
    }

    [Benchmark]
    public void DestroyRoots()
    {
        foreach (var item in made)
        {
            EngineObject.Destroy(item);
        }
        loop.Step(0.016f);
    }

    private void MakeAll()
    {
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = new SceneObject("road item");
            made[i].AddComponent<Mover>();
        }
    }

    /// <summary>The first child goes each time: the order the children are in, and the worst case for a list.</summary>
    [Benchmark]
    public void ReparentChildren()
    {
        foreach (var item in made)
        {
            item.transform.SetParent(to, false);
        }
    }

    public sealed class Mover : Script
    {
        public float Distance;

        protected override void Update() => Distance += 0.1f;
    }
}
