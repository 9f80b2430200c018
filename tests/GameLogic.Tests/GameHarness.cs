using Tovra.Engine;
using Tovra.Shell;

namespace Tovra.GameLogic.Tests;

/// <summary>The game logic started as the shell starts it, on the manual clock, with the package's level and texts.</summary>
internal sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private GameHarness(TestEngine engine) => Engine = engine;

    public TestEngine Engine { get; }

    public GameFlow Flow => GameFlow.Current ?? throw new InvalidOperationException("The game has not started");

    public static string PackageFile(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "Runner", name));

    public static string WorldFile(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "World", name));

    /// <summary>
    /// Starts the game; <paramref name="autoplaySeconds"/> above 0 lets the bot play with <paramref name="seed"/>. The
    /// wardrobe document is the package's unless <paramref name="wardrobe"/> is given or <paramref name="noWardrobe"/> holds.
    /// </summary>
    public static GameHarness Start(float autoplaySeconds = 0f, int seed = 1, string? level = null, string? texts = null, string? flash = null, bool dressed = false,
        string? wardrobe = null, bool noWardrobe = false, Action? beforeStart = null, bool tutorial = false, string? progression = null, bool daily = false)
    {
        var harness = new GameHarness(TestEngine.Start());
        UseSettings(autoplaySeconds, seed);
        // Most tests play the level as it is; those of the first minute ask for the tutorial.
        BuildSettings.Set(GameFlow.TutorialSetting, tutorial ? "on" : "off");
        BuildSettings.Set(GameFlow.DailyRewardSetting, daily ? "on" : "off");
        Boxes.Forget();
        // The shell reaches the game logic by name through its registry, as after a boot.
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(GameInitialize).Assembly);
        GameInitialize.UseContent(level ?? PackageFile("level.json"), texts ?? PackageFile("texts.json"), flash, noWardrobe ? null : wardrobe ?? PackageFile("wardrobe.json"),
            progression ?? PackageFile("progression.json"));
        GameInitialize.UseWorld(WorldFile("town.json"), null);
        beforeStart?.Invoke();
        GameInitialize.UseHero(dressed ? HeroTemplates() : null);
        GameInitialize.SetInitializeGameData((_, _) => { }, ResourcePlayMode.Host);
        new SceneObject("GameInitialize").AddComponent<GameInitialize>();
        harness.StepUntil(() => GameFlow.Current?.Screen == GameScreen.Home, 120);
        return harness;
    }

    /// <summary>The runner and its wardrobe models from the package's Character folder, packed into a bundle.</summary>
    public static Dictionary<string, SceneObject> HeroTemplates()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "package", "Character");
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(Tovra.Pack.PackBuilder.BundleOf(folder, "Character")))!;
        return WardrobeCatalog.Models.Prepend(CharacterHeroProvider.RunnerModel)
            .ToDictionary(model => model, model => bundle.LoadAsset<SceneObject>(GameInitialize.CharacterPrefabs + model + ".prefab")!);
    }

    public static void UseSettings(float autoplaySeconds, int seed)
    {
        BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "config", "build-settings.development.json"));
        BuildSettings.Set(AutoplaySettings.SecondsSetting, autoplaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BuildSettings.Set(AutoplaySettings.SeedSetting, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Runs frames of a sixtieth of a second until <paramref name="done"/> holds, at most <paramref name="frames"/>.</summary>
    public void StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            Engine.Step(Frame);
        }
        Assert.True(done(), "not reached within " + frames + " frames; the log ends: " + string.Join(" | ", Engine.LogSink.Entries.TakeLast(4).Select(e => e.Message + (e.Exception is { } x ? " " + x.Message : ""))));
    }

    public void Dispose() => Engine.Dispose();
}
