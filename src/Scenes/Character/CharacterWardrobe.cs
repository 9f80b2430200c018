using Tovra.Engine;

namespace Tovra.Scenes.Character;

/// <summary>
/// The runner's bundle, opened, with one inactive instance of every model it holds. Models are named as in the
/// bundle ("Top_A"); their slot is the part before "_". An equipment or hair model names the renderer of its
/// slot through the model buffer on its root; a weapon, which no buffer serves, is the renderer named like it.
/// </summary>
public sealed class CharacterWardrobe
{
    public const string PrefabFolder = "Assets/Character/Prefabs/";
    private readonly Dictionary<string, SceneObject> instances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkinnedMeshRenderer> models = new(StringComparer.Ordinal);

    public CharacterWardrobe(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Bundle = bundle;
        Holder = new SceneObject("Wardrobe");
        Holder.SetActive(false);
        foreach (var asset in bundle.GetAllAssetNames())
        {
            var name = Path.GetFileNameWithoutExtension(asset);
            // Only the prefabs themselves: an imported model's meshes, materials and clips sit in a folder beside its prefab.
            if (!asset.StartsWith(PrefabFolder, StringComparison.Ordinal) || !asset.EndsWith(".prefab", StringComparison.Ordinal)
                || asset.IndexOf('/', PrefabFolder.Length) >= 0 || name == "Runner" || Spawn(name, Holder.transform) is not { } model)
            {
                continue;
            }
            instances[name] = model;
            if (RendererOf(model, name) is { } renderer)
            {
                models[name] = renderer;
            }
        }
    }

    public AssetBundle Bundle { get; }

    public SceneObject Holder { get; }

    /// <summary>The renderer each model gives the combiner for its slot.</summary>
    public IReadOnlyDictionary<string, SkinnedMeshRenderer> Models => models;

    /// <summary>The model buffer of a model of the wardrobe; null for a weapon or an unknown model.</summary>
    public ModelBuffer? BufferOf(string model) => instances.GetValueOrDefault(model)?.GetComponent<ModelBuffer>();

    /// <summary>The body part slot of a model ("Top_A" is <see cref="PartIndexType.Top"/>).</summary>
    public static PartIndexType SlotOf(string model) =>
        Enum.TryParse<PartIndexType>(DressedRunner.SlotOf(model), ignoreCase: false, out var slot) ? slot : PartIndexType.Unknow;

    /// <summary>A new instance of a prefab of the bundle; null (logged by the bundle) when it is absent.</summary>
    public SceneObject? Spawn(string prefab, Transform? parent = null) =>
        Bundle.LoadAsset<SceneObject>(PrefabFolder + prefab + ".prefab") is { } template ? EngineObject.Instantiate(template, parent) : null;

    private static SkinnedMeshRenderer? RendererOf(SceneObject model, string name) =>
        model.GetComponent<ModelBuffer>() is { } buffer
            ? buffer.GetMeshRenderer(SlotOf(name), isSexyMode: false)
            : model.transform.Find(name)?.sceneObject.GetComponent<SkinnedMeshRenderer>();
}
