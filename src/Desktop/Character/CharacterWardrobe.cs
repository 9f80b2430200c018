using Tovra.Engine;

namespace Tovra.Desktop.Character;

/// <summary>
/// The runner's bundle, opened, with one inactive instance of every model it holds: the renderers the
/// combiner is given. Models are named as in the bundle ("Top_A"); their slot is the part before "_".
/// </summary>
public sealed class CharacterWardrobe
{
    public const string PrefabFolder = "Assets/Character/Prefabs/";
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
            if (!asset.StartsWith(PrefabFolder, StringComparison.Ordinal) || name == "Runner")
            {
                continue;
            }
            var model = Spawn(name, Holder.transform);
            if (model?.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is { } renderer)
            {
                models[name] = renderer;
            }
        }
    }

    public AssetBundle Bundle { get; }

    public SceneObject Holder { get; }

    public IReadOnlyDictionary<string, SkinnedMeshRenderer> Models => models;

    /// <summary>A new instance of a prefab of the bundle; null (logged by the bundle) when it is absent.</summary>
    public SceneObject? Spawn(string prefab, Transform? parent = null) =>
        Bundle.LoadAsset<SceneObject>(PrefabFolder + prefab + ".prefab") is { } template ? EngineObject.Instantiate(template, parent) : null;
}
