using Tovra.Engine;
using Tovra.Pack;
using Tovra.Render;
using Tovra.Scenes;
using TovraGame;

namespace Tovra.Desktop.Character;

/// <summary>
/// The runner on stage (<c>--scene character</c>): on the left the dressed runner in keep mode with a cyan rim
/// light, on the right the same outfit merged into one draw call, and beside them a jacket shown as not owned.
/// Both runners run in place and turn, and swap one piece of their outfit every few seconds. The assets come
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

    private static readonly string[] NotOwnedColors = ["_Color"];

    public static void Register() =>
        NamedScenes.Register(Name, "the runner: combined in keep mode and in merge mode, swapping its outfit, and a not-owned jacket", static () =>
        {
            try
            {
                Build();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error("CharacterScene===the runner's assets cannot be read: " + e.Message);
            }
        });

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
        return new CharacterObjects(camera, kept, merged, jacket, notOwned, showcase, wardrobe);
    }
}
