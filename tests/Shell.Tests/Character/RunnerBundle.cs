/*
 * Packs the character assets into an in-memory bundle and instantiates prefabs from it. Folder
 * locates the sources, Open packs and opens them, and Spawn and Dressed work on the bundle that
 * the caller got from Open. Nothing is cached here, so each Open packs the folder again.
 */
using Tovra.Engine;
using Tovra.Pack;

namespace Tovra.Shell.Tests.Character;

/// <summary>The runner's package assets, packed into a bundle as the package build packs them, and opened.</summary>
internal static class RunnerBundle
{
    public const string Prefabs = "Assets/Character/Prefabs/";

    public static readonly string[] Outfit = ["Top_A", "Gloves_A", "Bottom_B", "Boots_A", "Hair_A", "Weapon_A"];

    public static string Folder
    {
        get
        {
            // Climbs from the test output directory to the nearest ancestor that holds the
            // solution file. Parent is null at the drive root, which ends the loop and leads to
            // the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tovra.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets", "package", "Character");
                }
            }
            throw new DirectoryNotFoundException("The repository root (Tovra.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    public static AssetBundle Open() =>
        AssetBundle.LoadFromStream(new MemoryStream(PackBuilder.BundleOf(Folder, "Character"))) ?? throw new InvalidDataException("the character bundle does not open");

    public static SceneObject Spawn(AssetBundle bundle, string prefab, Transform? parent = null) =>
        EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(Prefabs + prefab + ".prefab") ?? throw new InvalidDataException("no prefab " + prefab), parent);

    /// <summary>The runner and the renderers of the named models, each model's instance kept inactive.</summary>
    public static (SceneObject Runner, SkinnedMeshRenderer[] Parts) Dressed(AssetBundle bundle, params string[] models)
    {
        var runner = Spawn(bundle, "Runner");
        var wardrobe = new SceneObject("Wardrobe");
        wardrobe.SetActive(false);
        var parts = new List<SkinnedMeshRenderer> { runner.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()! };
        foreach (var model in models)
        {
            // The inactive wardrobe makes its children inactive in the hierarchy, so the search
            // must include inactive objects.
            parts.Add(Spawn(bundle, model, wardrobe.transform).GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!);
        }
        // Hidden only after its renderer was taken as Parts[0]; the models' renderers follow in
        // argument order.
        runner.transform.Find("Body")!.sceneObject.SetActive(false);
        return (runner, [.. parts]);
    }
}
