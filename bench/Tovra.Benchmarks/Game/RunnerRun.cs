using System.Globalization;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Shell;

namespace Tovra.Benchmarks.Game;

/// <summary>
/// The game started as the shell starts it, its bot pressing Start and running on a level of the benchmark's, for
/// the run-frame benchmarks (headless and in a window). The levels: one with next to nothing on the road, one with
/// more than 200 road items in the camera's view at any time, and the package's own level. Each runs through the
/// package's town: its theme and its models, imported from the World folder's glTF files as a package build does.
/// </summary>
internal static class RunnerRun
{
    public const float Frame = 1f / 60f;

    /// <summary>Road items the dense road must show in the camera's view.</summary>
    public const int DenseItemsInView = 200;

    /// <summary>
    /// Starts the game on <paramref name="level"/> and runs 10 s of road, so the view is full; returns the run.
    /// </summary>
    public static RunSimulation Start(EngineLoop loop, string level)
    {
        var baseDir = AppContext.BaseDirectory;
        BuildSettings.Load(Path.Combine(baseDir, "config", "build-settings.development.json"));
        // The bot plays for longer than any measurement lasts.
        BuildSettings.Set(AutoplaySettings.SecondsSetting, "1000000");
        BuildSettings.Set(AutoplaySettings.SeedSetting, "3");
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, typeof(GameInitialize).Assembly);
        var texts = File.ReadAllText(Path.Combine(baseDir, "package", "Runner", "texts.json"));
        var flash = File.ReadAllText(Path.Combine(baseDir, "package", "Effects", "DaoGuang.prefab"));
        GameInitialize.UseContent(level, texts, flash);
        UseTown(baseDir);
        GameInitialize.SetInitializeGameData((_, _) => { }, ResourcePlayMode.Host);
        new SceneObject("GameInitialize").AddComponent<GameInitialize>();
        // Home, the bot's press of Start after a second, then a stretch of road so the view is full.
        for (var i = 0; i < 600 && GameFlow.Current?.Run?.Simulation is null; i++)
        {
            loop.Step(Frame);
        }
        var run = GameFlow.Current?.Run?.Simulation ?? throw new InvalidOperationException("the bot did not start a run");
        if (GameFlow.Current.LevelProblem is { } problem)
        {
            throw new InvalidOperationException("the benchmark's level is refused: " + problem);
        }
        loop.Step(Frame, 600);
        return run;
    }

    /// <summary>The package's level document.</summary>
    public static string PackageLevel => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "Runner", "level.json"));

    // The town as the package carries it: the theme document and the models imported from their glTF files.
    private static void UseTown(string baseDir)
    {
        var world = Path.Combine(baseDir, "package", "World");
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(Tovra.Pack.PackBuilder.BundleOf(world, "World")))
            ?? throw new InvalidOperationException("the World folder does not pack");
        var models = Directory.GetFiles(Path.Combine(world, "Models"), "*.glb")
            .Select(Path.GetFileNameWithoutExtension)
            .ToDictionary(name => name!, name => bundle.LoadAsset<SceneObject>(GameInitialize.WorldFolder + "Models/" + name + ".prefab")!);
        GameInitialize.UseWorld(File.ReadAllText(Path.Combine(world, "town.json")), models);
    }

    /// <summary>The road items whose look the run camera's view holds now (as drawing culls them), and the renderers drawn in all.</summary>
    public static int ItemsInView() => InView().Items;

    public static (int Items, int Renderers) InView()
    {
        var world = GameFlow.Current?.Run?.World ?? throw new InvalidOperationException("no run is on screen");
        var list = new DrawList();
        new FramePreparer().Prepare(world.Camera, list);
        var kinds = Enum.GetNames<RunnerItemKind>();
        var items = new HashSet<Transform>();
        for (var i = 0; i < list.Count; i++)
        {
            // An item's look is its object under the run, named by its kind; its renderers sit below it.
            for (var t = list[i].Renderer.transform; t is not null && t != world.Root.transform; t = t.parent)
            {
                if (kinds.Contains(t.name) && t.parent == world.Root.transform)
                {
                    items.Add(t);
                    break;
                }
            }
        }
        return (items.Count, list.Count);
    }

    /// <summary>
    /// Runs 600 frames and says what they allocate: frames in which a number the HUD shows (distance, coins, score)
    /// changes build its text; the other frames must allocate nothing.
    /// </summary>
    public static void ReportAllocations(EngineLoop loop, RunSimulation run, string scene)
    {
        long changedBytes = 0, steadyBytes = 0;
        int changedFrames = 0, steadyFrames = 0, steadyAllocating = 0;
        for (var i = 0; i < 600; i++)
        {
            var before = ((int)run.Distance, run.Coins, run.Score);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            loop.Step(Frame);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (before == ((int)run.Distance, run.Coins, run.Score))
            {
                steadyBytes += bytes;
                steadyFrames++;
                steadyAllocating += bytes > 0 ? 1 : 0;
            }
            else
            {
                changedBytes += bytes;
                changedFrames++;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {scene}: {ItemsInView()} road items in the camera's view ({InView().Renderers} renderers drawn, scenery included) at {run.Distance:0} m; bytes per frame: {steadyBytes / (double)System.Math.Max(1, steadyFrames):0} B in {steadyFrames} frames with no HUD number change ({steadyAllocating} of them allocating), {changedBytes / (double)System.Math.Max(1, changedFrames):0} B in {changedFrames} frames that change one (the HUD's texts)"));
    }

    /// <summary>One coin every 200 m: the run's own cost (hero, HUD, road) with next to nothing on it.</summary>
    public const string SparseLevel = """
    {
      "lanes": 3, "laneWidth": 2.2, "startSpeed": 9.0, "maxSpeed": 22.0, "speedGainPerHundredMeters": 1.2,
      "firstPatternAt": 10.0, "gapBetweenPatterns": 200.0,
      "patterns": [ { "name": "lone coin", "length": 2, "items": [ { "kind": "coins", "lane": 1, "at": 0 } ] } ]
    }
    """;

    /// <summary>Patterns of coins in all three lanes every 1.6 m with a guard at the end: more than 200 items in view.</summary>
    public const string DenseLevel = """
    {
      "lanes": 3, "laneWidth": 2.2, "startSpeed": 9.0, "maxSpeed": 22.0, "speedGainPerHundredMeters": 1.2,
      "firstPatternAt": 10.0, "gapBetweenPatterns": 4.0,
      "rewards": { "coinScore": 10, "enemyScore": 50, "metersPerPoint": 1.0, "feverCoinStreak": 20, "feverSeconds": 6.0, "feverScoreFactor": 2 },
      "patterns": [
        { "name": "coin field", "length": 30, "items": [
          { "kind": "coins", "lane": 0, "at": 0, "count": 18, "spacing": 1.6 },
          { "kind": "coins", "lane": 1, "at": 0, "count": 18, "spacing": 1.6 },
          { "kind": "coins", "lane": 2, "at": 0, "count": 18, "spacing": 1.6 },
          { "kind": "enemy", "lane": 1, "at": 29 } ] }
      ]
    }
    """;
}
