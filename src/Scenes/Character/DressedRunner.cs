using Tovra.Engine;
using TovraGame;

namespace Tovra.Scenes.Character;

/// <summary>
/// One runner on the stage: its skeleton and clips from the bundle, its outfit (one model per slot) and the
/// combined renderer on its "Skin" child, rebuilt through the skin combiner whenever the outfit changes. The
/// special objects of the models worn (asked of their buffers bone by bone) hang on the runner's bones of the
/// same names; the runner's <see cref="MeshBoneDataKeeper"/> lists them.
/// </summary>
public sealed class DressedRunner
{
    private readonly CharacterWardrobe wardrobe;
    private readonly SkinnedMeshRenderer body;
    private readonly string[] outfit;
    private readonly Action<SceneObject>? look;

    public DressedRunner(CharacterWardrobe wardrobe, string name, bool merge, string[] outfit, Action<SceneObject>? look = null)
    {
        ArgumentNullException.ThrowIfNull(wardrobe);
        ArgumentNullException.ThrowIfNull(outfit);
        this.wardrobe = wardrobe;
        this.outfit = [.. outfit];
        this.look = look;
        Merge = merge;
        Root = wardrobe.Spawn("Runner") ?? throw new InvalidDataException("the character bundle has no runner");
        Root.name = name;
        var bodyObject = Root.transform.Find("Body")!.sceneObject;
        body = bodyObject.GetComponent<SkinnedMeshRenderer>()!;
        bodyObject.SetActive(false);
        Skeleton = Root.transform.Find("Skeleton")!.sceneObject;
        Skin = new SceneObject("Skin");
        Skin.transform.SetParent(Root.transform, worldPositionStays: false);
        Attachments = Root.AddComponent<MeshBoneDataKeeper>();
        Dress();
    }

    public SceneObject Root { get; }

    public SceneObject Skeleton { get; }

    /// <summary>The object that carries the combined renderer.</summary>
    public SceneObject Skin { get; }

    public bool Merge { get; }

    /// <summary>The special objects hanging on the runner's bones now.</summary>
    public MeshBoneDataKeeper Attachments { get; }

    public IReadOnlyList<string> Outfit => outfit;

    public SkinnedMeshRenderer Renderer => Skin.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>Puts <paramref name="model"/> on in its slot and combines again.</summary>
    public void Wear(string model)
    {
        var slot = SlotOf(model);
        for (var i = 0; i < outfit.Length; i++)
        {
            if (SlotOf(outfit[i]) == slot)
            {
                outfit[i] = model;
            }
        }
        Dress();
    }

    public static string SlotOf(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var cut = model.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? model : model[..cut];
    }

    private void Dress()
    {
        var parts = new List<SkinnedMeshRenderer?> { body };
        foreach (var model in outfit)
        {
            parts.Add(wardrobe.Models.GetValueOrDefault(model));
        }
        List<Material?>? materials = [];
        MgrCombineSkin.CombineObject3(Skin, Skeleton, [.. parts], ref materials, Merge);
        // Every combine starts from the parts' own materials: the runner's look goes on again.
        look?.Invoke(Skin);
        HangSpecialObjects();
    }

    private void HangSpecialObjects()
    {
        foreach (var attached in Attachments.list_BoneData)
        {
            if (attached.BoneAttachObject is { } hung)
            {
                EngineObject.Destroy(hung);
            }
        }
        Attachments.list_BoneData.Clear();
        var bones = Skeleton.GetComponentsInChildren<Transform>();
        foreach (var model in outfit)
        {
            if (wardrobe.BufferOf(model) is not { } buffer)
            {
                continue;
            }
            var slot = CharacterWardrobe.SlotOf(model);
            foreach (var bone in bones)
            {
                foreach (var special in buffer.GetSpecialGobjs(bone.name, slot))
                {
                    var hung = EngineObject.Instantiate(special.SpecialGobj!, bone);
                    Attachments.list_BoneData.Add(new MeshBoneDataKeeper.BoneData(bone.name, hung, slot));
                }
            }
        }
    }
}
