using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using TovraGame;

namespace Tovra.Benchmarks.Character;

/// <summary>
/// One frame of 50 running characters: the clips advance, every skinned renderer is skinned on the CPU and the
/// camera's draw list is built and sorted. Uncombined, each character draws its body and six parts as seven
/// renderers; combined in keep mode as one renderer with seven sub-meshes; merged as one renderer and one draw.
/// Each call returns the draw list's length, the draw calls of the frame. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmarks
{
    private const int Characters = 50;
    private readonly FramePreparer preparer = new();
    private readonly DrawList list = new();
    private Camera camera = null!;

    public enum Dressing
    {
        Uncombined,
        Kept,
        Merged,
    }

    [Params(Dressing.Uncombined, Dressing.Kept, Dressing.Merged)]
    public Dressing How { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 4f, -25f);
        var bundle = RunnerContent.Open();
        var wardrobe = new SceneObject("Wardrobe");
        wardrobe.SetActive(false);
        for (var i = 0; i < Characters; i++)
        {
            var (runner, parts) = RunnerContent.Parts(bundle, wardrobe);
            runner.transform.position = new Vector3((i % 10 * 2f) - 9f, 0f, i / 10 * 2f);
            var skeleton = runner.transform.Find("Skeleton")!.sceneObject;
            if (How == Dressing.Uncombined)
            {
                WearUncombined(runner, skeleton, parts);
                continue;
            }
            runner.transform.Find("Body")!.sceneObject.SetActive(false);
            var skin = new SceneObject("Skin");
            skin.transform.SetParent(runner.transform, false);
            List<Material?>? materials = [];
            MgrCombineSkin.CombineObject3(skin, skeleton, parts, ref materials, How == Dressing.Merged);
        }
        // Warm-up: skinning buffers and the draw list reach their steady size.
        Frame();
        Frame();
        Console.WriteLine($"// {How}: {list.Count} draw calls for {Characters} characters");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public int Frame()
    {
        EngineLoop.Current.Step(1f / 60f);
        preparer.Prepare(camera, list);
        return list.Count;
    }

    /// <summary>Each part's renderer moved onto the runner and bound to its skeleton's bones of the same names.</summary>
    private static void WearUncombined(SceneObject runner, SceneObject skeleton, SkinnedMeshRenderer[] parts)
    {
        var bones = skeleton.GetComponentsInChildren<Transform>(includeInactive: true);
        foreach (var part in parts[1..])
        {
            var worn = new SceneObject(part.sceneObject.name);
            worn.transform.SetParent(runner.transform, false);
            var renderer = worn.AddComponent<SkinnedMeshRenderer>();
            renderer.sharedMesh = part.sharedMesh;
            renderer.sharedMaterials = part.sharedMaterials;
            renderer.bones = Array.ConvertAll(part.bones, b => Array.Find(bones, t => t.name == b!.name));
        }
    }
}
