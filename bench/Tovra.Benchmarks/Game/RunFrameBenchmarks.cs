using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

namespace Tovra.Benchmarks.Game;

/// <summary>
/// One frame of a run as the host steps it (a sixtieth of a second of game time): the bot steering the hero, about
/// 200 road items in view (coins in every lane, a guard per pattern), the HUD and the run's effects (strikes, fever).
/// The baseline is an empty engine frame in the same run; a run on a nearly empty road splits the run's own cost from
/// the items'. Headless: the frame's game work, not its drawing.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private EngineLoop loop = null!;
    private string dataPath = "";

    [Params("empty engine", "run, sparse road", "run")]
    public string Scene { get; set; } = "run";

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        dataPath = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        ApplicationHost.PersistentDataPath = dataPath;
        loop = EngineLoop.Current;
        if (Scene != "empty engine")
        {
            StartRun(Scene == "run" ? DenseLevel : SparseLevel);
        }
        loop.Step(Frame, 120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        Directory.Delete(dataPath, recursive: true);
    }

    [Benchmark]
    public void OneFrame() => loop.Step(Frame);

    private void StartRun(string level)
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
        var inView = run.Items.Count(item => !item.Gone && item.Z >= run.Distance - 2f && item.Z <= run.Distance + RunWorld.RoadLength);
        // Where a frame allocates: frames whose shown numbers change against frames that change nothing.
        long changedBytes = 0, steadyBytes = 0;
        int changedFrames = 0, steadyFrames = 0, steadyAllocating = 0;
        for (var i = 0; i < 600; i++)
        {
            var before = ((int)run.Distance, run.Coins, run.Score, run.Items.Count);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            loop.Step(Frame);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (before == ((int)run.Distance, run.Coins, run.Score, run.Items.Count)) { steadyBytes += bytes; steadyFrames++; if (bytes > 0) { steadyAllocating++; } }
            else { changedBytes += bytes; changedFrames++; }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// probe: {changedFrames} frames changed a number or the road: {changedBytes / System.Math.Max(1, changedFrames)} B each; {steadyFrames} steady frames: {steadyBytes / System.Math.Max(1, steadyFrames)} B each, {steadyAllocating} allocating"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// run frame: {inView} road items in view at {run.Distance:0} m, screen {GameFlow.Current!.Screen}"));
    }

    /// <summary>One coin every 200 m: the run's own cost (hero, HUD, road) with next to nothing on it.</summary>
    private const string SparseLevel = """
    {
      "lanes": 3, "laneWidth": 2.2, "startSpeed": 9.0, "maxSpeed": 22.0, "speedGainPerHundredMeters": 1.2,
      "firstPatternAt": 10.0, "gapBetweenPatterns": 200.0,
      "patterns": [ { "name": "lone coin", "length": 2, "items": [ { "kind": "coins", "lane": 1, "at": 0 } ] } ]
    }
    """;

    /// <summary>Patterns of coins in all three lanes every 1.6 m with a guard at the end: about 200 items on the 140 m laid out ahead.</summary>
    private const string DenseLevel = """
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
