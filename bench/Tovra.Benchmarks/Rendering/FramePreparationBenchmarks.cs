using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Scenes.Demo;

namespace Tovra.Benchmarks.Rendering;

/// <summary>
/// Headless draw preparation of one frame: mesh renderers and 20 skinned meshes (skinned on the CPU), gathered for
/// one camera and sorted, against a plain gather of the same renderers into packed keys sorted with their index.
/// Both move the bones and step the loop. A camera turned away from the scene shows what renderers outside every
/// camera cost. Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FramePreparationBenchmarks
{
    private const int SkinnedCount = 20;
    private readonly FramePreparer preparer = new();
    private readonly DrawList list = new();
    private Camera camera = null!;
    private Camera awayCamera = null!;
    private Transform[] bendingBones = [];
    private Renderer[] renderers = [];
    private long[] keys = [];
    private int[] order = [];
    private float angle;

    [Params(1_000, 10_000, 100_000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 5f, -40f);
        awayCamera = new SceneObject("Away").AddComponent<Camera>();
        awayCamera.transform.position = new Vector3(0f, 5f, -40f);
        awayCamera.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        var cube = MeshShapes.Cube(1f);
        Material[] materials =
        [
            new(Shader.Find("Legacy Shaders/Diffuse")!),
            new(Shader.Find("Unlit/Texture")!),
            new(Shader.Find("Toony Colors Pro 2/Desktop")!),
            new(Shader.Find("Unlit/Transparent")!),
        ];
        var all = new List<Renderer>();
        // Rows of 40 by 5 boxes, one row further away every 200 boxes: all in front of the camera.
        for (var i = 0; i < Renderers; i++)
        {
            var box = new SceneObject("Box " + i);
            box.transform.position = new Vector3((i % 40) - 20f, (i / 40) % 5, i * (450f / Renderers));
            box.transform.rotation = Quaternion.Euler(i, i * 2f, 0f);
            box.AddComponent<MeshFilter>().sharedMesh = cube;
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = materials[i % materials.Length];
            all.Add(renderer);
        }
        var column = MeshShapes.SkinnedColumn(0.5f, 2f, 16, 1f);
        var bones = new List<Transform>();
        for (var i = 0; i < SkinnedCount; i++)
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
            all.Add(skin);
        }
        bendingBones = [.. bones];
        renderers = [.. all];
        keys = new long[renderers.Length];
        order = new int[renderers.Length];
        // Warm-up: the draw list and skinning buffers reach their steady size.
        PrepareFrame();
        PrepareFrame();
        PlainGatherAndSort();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>
    /// The least a frame must do: move the bones, step, skin, read each renderer's queue and depth into a packed
    /// key and sort the keys with their index.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int PlainGatherAndSort()
    {
        MoveBonesAndStep();
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var count = 0;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (!renderer.isActiveAndEnabled)
            {
                continue;
            }
            Vector3 center;
            if (renderer is SkinnedMeshRenderer skinned)
            {
                skinned.Skin();
                center = skinned.bounds.center;
            }
            else
            {
                center = renderer.transform.position;
            }
            var depth = Vector3.Dot(center - eye, forward);
            keys[count] = ((long)renderer.sharedMaterial!.renderQueue << 32) | (uint)BitConverter.SingleToInt32Bits(depth);
            order[count] = i;
            count++;
        }
        Array.Sort(keys, order, 0, count);
        return count;
    }

    /// <summary>One frame: bones move, the loop steps, the camera's draw list is built and sorted.</summary>
    [Benchmark]
    public int PrepareFrame()
    {
        MoveBonesAndStep();
        preparer.Prepare(camera, list);
        return list.Count;
    }

    /// <summary>The same frame for a camera that sees none of the renderers.</summary>
    [Benchmark]
    public int PrepareFrameLookingAway()
    {
        MoveBonesAndStep();
        preparer.Prepare(awayCamera, list);
        return list.Count;
    }

    private void MoveBonesAndStep()
    {
        angle += 1f;
        var bend = Quaternion.Euler(0f, 0f, MathF.Sin(angle * 0.05f) * 50f);
        foreach (var bone in bendingBones)
        {
            bone.localRotation = bend;
        }
        EngineLoop.Current.Step(1f / 60f);
    }
}
