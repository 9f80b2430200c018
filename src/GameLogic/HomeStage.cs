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

    public float degreesPerSecond = 30f;

    private Transform? turntable;

    public SceneObject? Hero { get; private set; }

    public GameobjectRotationControl? Rotation { get; private set; }

    public static HomeStage Build()
    {
        var stage = new SceneObject("Home stage").AddComponent<HomeStage>();
        var camera = new SceneObject("Home camera").AddComponent<Camera>();
        camera.transform.SetParent(stage.transform, false);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiKit.Backdrop;
        camera.fieldOfView = 40f;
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
        GameHero.Provider.Animate(stage.Hero, new HeroPose(0f, false, false, false, false, false));
        Wardrobe.OutfitChanged += stage.Redress;
        return stage;
    }

    protected override void Update() => turntable?.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);

    protected override void OnDestroy() => Wardrobe.OutfitChanged -= Redress;

    private void Redress()
    {
        if (Hero)
        {
            CharacterHeroProvider.Dress(Hero!);
        }
    }
}
