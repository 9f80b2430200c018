using Tovra.Engine;
using TovraGame;

/// <summary>
/// The dressed hero from the package's Character bundle: the runner's skeleton and clips, the outfit of
/// <see cref="Wardrobe"/> combined into one skinned renderer through <see cref="MgrCombineSkin"/>, and the run's
/// poses played through the runner's legacy <see cref="Animation"/> clips (run, jump, slide, strike).
/// </summary>
public sealed class CharacterHeroProvider : IHeroProvider
{
    public const string RunnerModel = "Runner";
    public const string IdleClip = "idle";
    public const string RunClip = "run";
    public const string FallClip = "fall";

    private readonly IReadOnlyDictionary<string, SceneObject> templates;

    /// <param name="templates">The runner and every wardrobe model, loaded from the bundle, by model name.</param>
    public CharacterHeroProvider(IReadOnlyDictionary<string, SceneObject> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        this.templates = templates;
    }

    /// <summary>What the bundle must hold for a dressed hero; the models missing from <paramref name="templates"/>.</summary>
    public static IReadOnlyList<string> Missing(IReadOnlyDictionary<string, SceneObject> templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        return [.. WardrobeCatalog.Models.Prepend(RunnerModel).Where(model => !templates.ContainsKey(model))];
    }

    /// <summary>A new instance of one wardrobe model on its own, as the wardrobe shows it; null for an unknown model.</summary>
    public SceneObject? Spawn(string model, Transform parent) =>
        templates.TryGetValue(model, out var template) ? EngineObject.Instantiate(template, parent) : null;

    public SceneObject Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var hero = EngineObject.Instantiate(templates[RunnerModel], parent);
        hero.name = "Hero";
        var look = hero.AddComponent<CharacterHeroLook>();
        var body = hero.transform.Find("Body")!.sceneObject;
        look.Body = body.GetComponent<SkinnedMeshRenderer>();
        body.SetActive(false);
        look.Skeleton = hero.transform.Find("Skeleton")!.sceneObject;
        look.Skin = new SceneObject("Skin");
        look.Skin.transform.SetParent(hero.transform, worldPositionStays: false);
        var holder = new SceneObject("Wardrobe");
        holder.transform.SetParent(hero.transform, worldPositionStays: false);
        holder.SetActive(false);
        foreach (var model in WardrobeCatalog.Models)
        {
            look.Models[model] = EngineObject.Instantiate(templates[model], holder.transform);
        }
        Dress(hero);
        return hero;
    }

    /// <summary>Combines the hero again in the outfit <see cref="Wardrobe"/> keeps.</summary>
    public static void Dress(SceneObject hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (hero.GetComponent<CharacterHeroLook>() is not { Skin: { } skin, Skeleton: { } skeleton } look)
        {
            return;
        }
        var outfit = Wardrobe.Outfit;
        var parts = new List<SkinnedMeshRenderer?> { look.Body };
        parts.AddRange(outfit.Select(model => RendererOf(look, model)));
        List<Material?>? materials = [];
        MgrCombineSkin.CombineObject3(skin, skeleton, [.. parts], ref materials, combine: false);
        look.Worn = outfit;
        Hang(look, outfit);
    }

    public void Animate(SceneObject hero, HeroPose pose)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (hero.GetComponent<CharacterHeroLook>() is not { } look || hero.GetComponent<Animation>() is not { } animation)
        {
            return;
        }
        // A runner without a fall clip (an older package) falls over in one piece.
        var hasFall = animation.GetClip(FallClip) is not null;
        var clip = pose.IsDown ? (hasFall ? FallClip : IdleClip) : pose.IsStriking ? "strike" : pose.IsSliding ? "slide" : pose.IsJumping ? "jump" : "run";
        if (look.Clip != clip)
        {
            look.Clip = clip;
            animation.CrossFade(clip, clip == "strike" ? 0.04f : 0.1f);
        }
        hero.transform.localRotation = pose.IsDown && !hasFall ? Quaternion.Euler(-80f, 0f, 0f) : Quaternion.identity;
    }

    /// <summary>
    /// Lets the hero stand at ease, as on the home screen: the idle clip where the runner has one, the run clip
    /// otherwise; the name of the clip played, or null for a hero without clips.
    /// </summary>
    public static string? Idle(SceneObject hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (hero.GetComponent<CharacterHeroLook>() is not { } look || hero.GetComponent<Animation>() is not { } animation)
        {
            return null;
        }
        var clip = animation.GetClip(IdleClip) is not null ? IdleClip : RunClip;
        look.Clip = clip;
        animation.CrossFade(clip, 0.1f);
        hero.transform.localRotation = Quaternion.identity;
        return clip;
    }

    /// <summary>The renderer a model gives the combiner: its buffer's for its slot, or, for a weapon, the one named like it.</summary>
    private static SkinnedMeshRenderer? RendererOf(CharacterHeroLook look, string model)
    {
        if (!look.Models.TryGetValue(model, out var instance))
        {
            return null;
        }
        return instance.GetComponent<ModelBuffer>() is { } buffer
            ? buffer.GetMeshRenderer(SlotOf(model), isSexyMode: false)
            : instance.transform.Find(model)?.sceneObject.GetComponent<SkinnedMeshRenderer>();
    }

    private static PartIndexType SlotOf(string model) =>
        Enum.TryParse<PartIndexType>(WardrobeCatalog.SlotOf(model), ignoreCase: false, out var slot) ? slot : PartIndexType.Unknow;

    // A model's special objects hang on the hero's bones of the names its buffer lists them under.
    private static void Hang(CharacterHeroLook look, IReadOnlyList<string> outfit)
    {
        foreach (var hung in look.Hung)
        {
            EngineObject.Destroy(hung);
        }
        look.Hung.Clear();
        var bones = look.Skeleton!.GetComponentsInChildren<Transform>();
        foreach (var model in outfit)
        {
            if (!look.Models.TryGetValue(model, out var instance) || instance.GetComponent<ModelBuffer>() is not { } buffer)
            {
                continue;
            }
            foreach (var bone in bones)
            {
                foreach (var special in buffer.GetSpecialGobjs(bone.name, SlotOf(model)))
                {
                    look.Hung.Add(EngineObject.Instantiate(special.SpecialGobj!, bone));
                }
            }
        }
    }
}
