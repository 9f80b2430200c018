using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using TovraGame;

namespace Tovra.Benchmarks.Character;

/// <summary>
/// One outfit change: the runner's body and six equipment parts combined in keep mode and in merge mode (atlas
/// packing included), at the shipped vertex count and with every part's vertices repeated 4 and 16 times. Each
/// call also runs one engine frame, so the previous combine's deferred destructions happen as in the game.
/// </summary>
[MemoryDiagnoser]
public class SkinCombineBenchmarks
{
    private SceneObject target = null!;
    private SceneObject skeleton = null!;
    private SkinnedMeshRenderer[] parts = [];

    [Params(1, 4, 16)]
    public int VertexFactor { get; set; }

    public int Vertices { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        var wardrobe = new SceneObject("Wardrobe");
        wardrobe.SetActive(false);
        var (runner, found) = RunnerContent.Parts(RunnerContent.Open(), wardrobe);
        runner.transform.Find("Body")!.sceneObject.SetActive(false);
        foreach (var part in found)
        {
            if (VertexFactor > 1)
            {
                part.sharedMesh = RunnerContent.Densify(part.sharedMesh!, VertexFactor);
            }
            Vertices += part.sharedMesh!.vertexCount;
        }
        parts = found;
        skeleton = runner.transform.Find("Skeleton")!.sceneObject;
        target = new SceneObject("Skin");
        target.transform.SetParent(runner.transform, false);
        Console.WriteLine($"// {parts.Length} parts, {Vertices} vertices");
        Keep();
        Merge();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    public int Keep() => Combine(merge: false);

    [Benchmark]
    public int Merge() => Combine(merge: true);

    private int Combine(bool merge)
    {
        List<Material?>? materials = [];
        MgrCombineSkin.CombineObject3(target, skeleton, parts, ref materials, merge);
        EngineLoop.Current.Step(1f / 60f);
        return target.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.vertexCount;
    }
}
