using Tovra.Scenes.Demo;
using Tovra.Scenes.Ui;

namespace Tovra.Scenes;

/// <summary>
/// Scenes built in code that the desktop host opens by name (<c>--scene NAME</c>; <c>--scene list</c> prints them):
/// the scenes that the window tests draw, so a person can look at what a test checks. A new scene registers
/// itself with <see cref="Register(string, string, Action)"/>.
/// </summary>
public static class NamedScenes
{
    /// <summary>The word that lists the scenes instead of opening one.</summary>
    public const string ListWord = "list";

    private static readonly SortedDictionary<string, (string Description, Action Build)> Builders = new(StringComparer.Ordinal)
    {
        [DemoScene.Name] = ("the rendering demo: lit cube, skinned column, line, trail and particles", static () => DemoScene.Build()),
        [UiDemoScene.Name] = ("the UI canvas: one line in each boot language, a slider and a button", static () => UiDemoScene.Build()),
        [RawImageScene.Name] = ("a UI raw image whose texture is red at the top and blue at the bottom", static () => RawImageScene.Build()),
        [UnlitFallbackScene.Name] = ("a green cube whose shader has no program, drawn unlit", static () => UnlitFallbackScene.Build()),
        [Effects.EffectsScene.Name] = ("scene effects: blade flashes, fever colours, the scrolling road, render order, and the motion, display and liquid stage beside them", static () => Effects.EffectsTour.Build()),
        [Widgets.WidgetsDemoScene.Name] = ("the widget toolkit: every sprite type, fills, clipping, shading, masks and label additions", static () => Widgets.WidgetsDemoScene.Build()),
        [Effects.MotionStage.Name] = (Effects.MotionStage.Description, static () => Effects.MotionStage.Build()),
        [Settings.LocalizedVisualsScene.Name] = (Settings.LocalizedVisualsScene.Description, static () => Settings.LocalizedVisualsScene.Build()),
        [ScreenEffects.ScreenEffectsScene.Name] = (ScreenEffects.ScreenEffectsScene.Description, static () => ScreenEffects.ScreenEffectsScene.Build()),
        [Character.CharacterScene.Name] = (Character.CharacterScene.Description, Character.CharacterScene.Open),
        [Sdk.SdkScenes.Pay] = ("the WeChat pay dialog of the desktop SDK stand-in: Pay, Cancel, Fail", Sdk.SdkScenes.BuildPay),
        [Sdk.SdkScenes.StoreUpdate] = ("the store SDK's update prompt", Sdk.SdkScenes.BuildStoreUpdate),
        [Sdk.ImagePartsScene.Name] = ("a part showing the player's image: drop a PNG or JPEG onto the window", Sdk.ImagePartsScene.Build),
        [Sdk.SdkScenes.Tour] = ("every SDK facade called once, bad input included, with the outcomes in the log", Sdk.SdkScenes.BuildTour),
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Adds or replaces a scene.</summary>
    public static void Register(string name, string description, Action build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name == ListWord)
        {
            throw new ArgumentException($"'{ListWord}' lists the scenes and cannot name one.", nameof(name));
        }
        Builders[name] = (description, build);
    }

    public static void Register(string name, Action build) => Register(name, "", build);

    /// <summary>What the scene shows, or null when no scene has that name.</summary>
    public static string? Describe(string name) => Builders.TryGetValue(name, out var scene) ? scene.Description : null;

    /// <summary>One line per scene, name and description, in name order.</summary>
    public static IEnumerable<string> Listing()
    {
        var width = Builders.Keys.Max(name => name.Length);
        return Builders.Select(scene => (scene.Key.PadRight(width) + "  " + scene.Value.Description).TrimEnd());
    }

    /// <summary>Builds the named scene into the active scene; false when no scene has that name.</summary>
    public static bool TryBuild(string name)
    {
        if (!Builders.TryGetValue(name, out var scene))
        {
            return false;
        }
        scene.Build();
        return true;
    }
}
