using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Render.Demo;

namespace Tovra.Benchmarks.Rendering;

/// <summary>
/// Headless draw preparation of one frame: 1,000 mesh renderers and 20 skinned meshes (skinned on the CPU), gathered
/// for one camera and sorted. Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FramePreparationBenchmarks
{
    private readonly FramePreparer preparer = new();
    private readonly DrawList list = new();
    private Camera camera = null!;
    private Transform[] bendingBones = [];
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 5f, -40f);
        var cube = MeshShapes.Cube(1f);
        Material[] materials =
        [
            new(Shader.Find("Legacy Shaders/Diffuse")!),
            new(Shader.Find("Unlit/Texture")!),
            new(Shader.Find("Toony Colors Pro 2/Desktop")!),
            new(Shader.Find("Unlit/Transparent")!),
        ];
        for (var i = 0; i < 1000; i++)
        {
            var box = new SceneObject("Box " + i);
            box.transform.position = new Vector3((i % 40) - 20f, (i / 40) % 5, i / 200f);
            box.transform.rotation = Quaternion.Euler(i, i * 2f, 0f);
            box.AddComponent<MeshFilter>().sharedMesh = cube;
            box.AddComponent<MeshRenderer>().sharedMaterial = materials[i % materials.Length];
        }
        var column = MeshShapes.SkinnedColumn(0.5f, 2f, 16, 1f);
        var bones = new List<Transform>();
        for (var i = 0; i < 20; i++)
        {
            var root = new SceneObject("Column " + i);
            root.transform.position = new Vector3((i * 2f) - 20f, -3f, 0f);
            var lower = new SceneObject("Lower");
            lower.transform.SetParent(root.transform, false);
            var upper = new SceneObject("Upper");
            upper.transform.SetParent(lower.transform, false);
            upper.transform.localPosition = new Vector3(0f, 1f, 0f);
            var skin = root.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = column;
            skin.bones = [lower.transform, upper.transform];
            skin.sharedMaterial = materials[2];
            bones.Add(upper.transform);
        }
        bendingBones = [.. bones];
        // Warm-up: the draw list and skinning buffers reach their steady size.
        PrepareFrame();
        PrepareFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>One frame: bones move, the loop steps, the camera's draw list is built and sorted.</summary>
    [Benchmark]
    public int PrepareFrame()
    {
        angle += 1f;
        var bend = Quaternion.Euler(0f, 0f, MathF.Sin(angle * 0.05f) * 50f);
        foreach (var bone in bendingBones)
        {
            bone.localRotation = bend;
        }
        EngineLoop.Current.Step(1f / 60f);
        preparer.Prepare(camera, list);
        return list.Count;
    }
}
