using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Character;

/// <summary>
/// The character bundle as a client loads it after the download: the bundle opened from its bytes, every prefab of
/// the wardrobe and the runner decoded (meshes, materials, textures and clips with them) and spawned, then all of
/// it unloaded. <c>EngineFormats</c> is the bundle as the package carried it before its models came as glTF
/// (frozen beside this file); <c>Gltf</c> is today's, imported from the .glb models in assets/package/Character.
/// </summary>
[MemoryDiagnoser]
public class CharacterBundleLoadBenchmarks
{
    private byte[] bundle = [];
    private string[] prefabs = [];

    [Params("EngineFormats", "Gltf")]
    public string Content { get; set; } = "Gltf";

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        // The model buffers are the shell's: its assembly is loaded before the prefabs name them.
        _ = typeof(EquipModelBuffer).Assembly;
        bundle = Content == "Gltf"
            ? RunnerContent.Bytes()
            : File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Character", "character-engine-formats.bundle"));
        var opened = AssetBundle.LoadFromStream(new MemoryStream(bundle))!;
        prefabs = [.. opened.GetAllAssetNames().Where(n => n.StartsWith(RunnerContent.Prefabs, StringComparison.Ordinal) && n.EndsWith(".prefab", StringComparison.Ordinal))];
        opened.Unload(true);
        Console.WriteLine($"// {Content}: {bundle.Length} bytes, {prefabs.Length} prefabs");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public int OpenAndSpawnAll()
    {
        var opened = AssetBundle.LoadFromStream(new MemoryStream(bundle))!;
        var objects = 0;
        foreach (var prefab in prefabs)
        {
            var instance = EngineObject.Instantiate(opened.LoadAsset<SceneObject>(prefab)!);
            objects += instance.transform.childCount;
            EngineObject.DestroyImmediate(instance);
        }
        opened.Unload(true);
        return objects;
    }
}
