using Tovra.Engine;

/// <summary>
/// The 3D stage behind the home screen: a camera, a light and the hero from <see cref="GameHero.Provider"/> on a
/// turntable that turns slowly; a drag turns the hero further (<see cref="GameobjectRotationControl"/>), which then
/// faces front again. The hero is dressed again whenever the wardrobe's outfit changes.
/// </summary>
public sealed class HomeStage : Script
{
    /// <summary>Where the hero stands, on the right of the home screen's texts.</summary>
    public static readonly Vector3 HeroPlace = new(3.2f, 0f, 0f);

    /// <summary>Where the wardrobe shows the two models of a slot, between its panel and the hero.</summary>
    public static readonly Vector3[] ModelPlaces = [new(1.2f, 0f, -0.5f), new(2.1f, 0f, -0.5f)];

    // Darkens a not-owned model's main colour, as the shop shows what is not yet bought.
    private static readonly string[] NotOwnedColors = ["_Color"];
    private readonly List<SceneObject> shown = [];

    public float degreesPerSecond = 30f;

    private const float LayoutFieldOfView = 40f;

    private Transform? turntable;
    private Camera? view;
    private int fittedWidth;
    private int fittedHeight;

    public SceneObject? Hero { get; private set; }

    public GameobjectRotationControl? Rotation { get; private set; }

    /// <summary>The models of the slot the wardrobe shows, the not-owned ones darkened.</summary>
    public IReadOnlyList<SceneObject> Shown => shown;

    /// <summary>Shows the two models of <paramref name="slot"/> beside the hero; none for null or for the boxes hero.</summary>
    public void ShowSlot(string? slot)
    {
        foreach (var model in shown)
        {
            Destroy(model);
        }
        shown.Clear();
        if (slot is null || GameHero.Provider is not CharacterHeroProvider provider)
        {
            return;
        }
        var models = WardrobeCatalog.ModelsOf(slot);
        for (var i = 0; i < models.Count; i++)
        {
            if (provider.Spawn(models[i], transform) is not { } model)
            {
                continue;
            }
            model.name = models[i];
            model.transform.localPosition = ModelPlaces[i];
            model.transform.localEulerAngles = new Vector3(0f, 200f, 0f);
            if (!Wardrobe.IsOwned(models[i]))
            {
                new MateriaHSVColorChangeToolForEquipment().ChangeEquipmentMatireColorToNotOwn(model, NotOwnedColors);
            }
            shown.Add(model);
        }
    }

    public static HomeStage Build()
    {
        var stage = new SceneObject("Home stage").AddComponent<HomeStage>();
        var camera = new SceneObject("Home camera").AddComponent<Camera>();
        camera.transform.SetParent(stage.transform, false);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiKit.Backdrop;
        camera.fieldOfView = LayoutFieldOfView;
        stage.view = camera;
        camera.transform.position = new Vector3(0f, 1.1f, -7f);
        camera.transform.LookAt(new Vector3(0f, 0.9f, 0f));
        var sun = new SceneObject("Home sun").AddComponent<Light>();
        sun.transform.SetParent(stage.transform, false);
        sun.intensity = 0.8f;
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.6f, 1f), Vector3.up);
        stage.turntable = new SceneObject("Turntable").transform;
        stage.turntable.SetParent(stage.transform, false);
        stage.turntable.localPosition = HeroPlace;
        var holder = new SceneObject("Home hero holder");
        holder.transform.SetParent(stage.turntable, false);
        stage.Rotation = holder.AddComponent<GameobjectRotationControl>();
        stage.Hero = GameHero.Provider.Build(holder.transform);
        if (GameHero.Provider is CharacterHeroProvider)
        {
            CharacterHeroProvider.Idle(stage.Hero);
        }
        else
        {
            GameHero.Provider.Animate(stage.Hero, new HeroPose(0f, false, false, false, false, false));
        }
        Wardrobe.OutfitChanged += stage.Redress;
        return stage;
    }

    protected override void Update()
    {
        turntable?.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
        if (view is not null && (Screen.width != fittedWidth || Screen.height != fittedHeight))
        {
            fittedWidth = Screen.width;
            fittedHeight = Screen.height;
            // On a tall screen the view widens with the shrunk home screen, so the hero stays beside its texts.
            var fit = IpxConfigData.LayoutFit(fittedWidth, fittedHeight);
            view.fieldOfView = 2f * MathF.Atan(MathF.Tan(LayoutFieldOfView * 0.5f * Mathf.Deg2Rad) / fit) * Mathf.Rad2Deg;
        }
    }

    protected override void OnDestroy() => Wardrobe.OutfitChanged -= Redress;

    private void Redress()
    {
        if (Hero)
        {
            CharacterHeroProvider.Dress(Hero!);
        }
    }
}
