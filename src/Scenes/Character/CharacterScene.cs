using Tovra.Engine;
using Tovra.Pack;
using Tovra.Scenes;
using Tovra.Scenes.Settings;
using Tovra.Widgets;
using TovraGame;

namespace Tovra.Scenes.Character;

/// <summary>
/// The runner on stage (<c>--scene character</c>): on the left the dressed runner in keep mode with a cyan rim
/// light, on the right the same outfit merged into one draw call, and beside them a jacket shown as not owned.
/// Both runners run in place and turn, and swap one piece of their outfit every few seconds (the tank top
/// brings a quiver that hangs on the chest bone). In the top left corner the game's logo and at the back on the
/// right a banner follow the player language, which moves to the next one every
/// <see cref="LocalizedVisualsScene.SwitchSeconds"/> seconds. The assets come
/// from the package's asset folder beside the executable (<c>demo-assets/Character</c>), packed into a bundle
/// here exactly as a package build packs that folder.
/// </summary>
public static class CharacterScene
{
    public const string Name = "character";

    public static readonly Color32 Background = new(38, 44, 58, 255);

    /// <summary>The keep-mode runner's rim colour: it shows where the rim light falls.</summary>
    public static readonly Color RimColor = new(0f, 1f, 1f, 1f);

    public static readonly string[] Outfit = ["Top_A", "Gloves_A", "Bottom_B", "Boots_A", "Hair_A", "Weapon_A"];

    /// <summary>Centre of the language logo, in widget units from the screen's centre (720 units high), and its scale.</summary>
    public static readonly Vector2 LogoCentre = new(-500f, 300f);

    public const float LogoScale = 0.5f;

    /// <summary>Centre and half side of the language banner, in world units, behind the merged runner's right.</summary>
    public static readonly Vector3 BannerCentre = new(2.1f, 2.2f, 1f);

    public const float BannerHalfSide = 0.45f;

    private static readonly string[] NotOwnedColors = ["_Color"];

    public const string Description = "the runner: combined in keep mode and in merge mode, swapping its outfit, a not-owned jacket, and a logo and banner following the player language";

    /// <summary>Builds the scene for <c>--scene character</c>; assets that cannot be read end in one log line.</summary>
    public static void Open()
    {
        try
        {
            Build();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("CharacterScene===the runner's assets cannot be read: " + e.Message);
        }
    }

    public static string DefaultAssets => Path.Combine(AppContext.BaseDirectory, "demo-assets", "Character");

    public static CharacterObjects Build(string? assetsFolder = null)
    {
        var folder = assetsFolder ?? DefaultAssets;
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(PackBuilder.BundleOf(folder, "Character")))
            ?? throw new InvalidDataException("The character bundle made from " + folder + " does not open.");
        var wardrobe = new CharacterWardrobe(bundle);

        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 40f;
        camera.transform.position = new Vector3(0.5f, 1.25f, -4.6f);
        camera.transform.LookAt(new Vector3(0.5f, 0.95f, 0f));
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.8f;
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.4f, -0.6f, 1f), Vector3.up);

        var kept = new DressedRunner(wardrobe, "Runner (keep)", merge: false, Outfit, static skin =>
        {
            MaterialTool.ResetRIM(skin, 0.3f, 0.9f);
            MaterialTool.ResetRIMColor(skin, RimColor);
        });
        kept.Root.transform.position = new Vector3(-0.75f, 0f, 0f);
        var merged = new DressedRunner(wardrobe, "Runner (merge)", merge: true, Outfit);
        merged.Root.transform.position = new Vector3(0.75f, 0f, 0f);

        var jacket = wardrobe.Spawn("Top_A")!;
        jacket.name = "Jacket (not owned)";
        jacket.transform.position = new Vector3(2.05f, -0.2f, 0.2f);
        jacket.transform.localEulerAngles = new Vector3(0f, -20f, 0f);
        var notOwned = new MateriaHSVColorChangeToolForEquipment();
        notOwned.ChangeEquipmentMatireColorToNotOwn(jacket, NotOwnedColors);

        var showcase = new SceneObject("Showcase").AddComponent<CharacterShowcase>();
        showcase.Add(kept);
        showcase.Add(merged);
        var (languages, banner) = BuildLanguageVisuals();
        return new CharacterObjects(camera, kept, merged, jacket, notOwned, showcase, wardrobe, languages, banner);
    }

    /// <summary>The logo (made anew for each language, scaled into the corner), the banner and a caption naming the language.</summary>
    private static (LocalizedVisualsCycle Cycle, ChangeMainTextcureByLangurage Banner) BuildLanguageVisuals()
    {
        var logoPanel = new SceneObject("Language logo").AddComponent<UIPanel>();
        var logoPosition = LogoCentre - (LocalizedVisualsScene.LogoPosition * LogoScale);
        logoPanel.transform.localPosition = new Vector3(logoPosition.x, logoPosition.y, 0f);
        logoPanel.transform.localScale = new Vector3(LogoScale, LogoScale, 1f);

        var captionPanel = new SceneObject("Language caption").AddComponent<UIPanel>();
        var captionObject = new SceneObject("Caption");
        captionObject.transform.SetParent(captionPanel.transform, worldPositionStays: false);
        captionObject.transform.localPosition = new Vector3(0f, -330f, 0f);
        var caption = captionObject.AddComponent<UILabel>();
        caption.overflowMethod = UILabel.Overflow.ResizeFreely;
        caption.fontSize = 22;
        caption.color = new Color(0.85f, 0.88f, 0.95f, 1f);

        var banner = LocalizedVisualsScene.BuildSign(BannerCentre, BannerHalfSide);
        banner.name = "Banner";
        var languages = LocalizedVisualsCycle.AddTo(logoPanel, banner, caption);
        languages.ShowPlayerLanguage();
        return (languages, banner);
    }
}
