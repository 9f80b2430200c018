using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Game;

/// <summary>
/// One frame of a run as the host steps it (a sixtieth of a second of game time), headless: the bot steering the hero
/// through the package's town (its scenery streamed along both sides, sky, land, shadows), more than 200 road items in
/// the camera's view (coins in every lane, a guard per pattern) or the package's own level, the HUD and the run's
/// effects (strikes, fever, flying coins, sparks). Each measured operation is one frame, so Mean is the time per frame and Allocated the
/// bytes per frame. The baseline is an empty engine frame in the same run; a run on a nearly empty road splits the
/// run's own cost from the items'. The set-up prints how many items the camera's view holds and the bytes of frames
/// that change no number on the HUD (must be 0) beside those of frames that do (the HUD's texts). The frame's game
/// work, not its drawing: <see cref="RunWindowFrameBenchmarks"/> measures the frame in a window.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    private EngineLoop loop = null!;
    private string dataPath = "";

    [Params("empty engine", "run, sparse road", "run, 200+ in view", "run, package level")]
    public string Scene { get; set; } = "run, 200+ in view";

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
            var dense = Scene == "run, 200+ in view";
            var run = RunnerRun.Start(loop, dense ? RunnerRun.DenseLevel : Scene == "run, sparse road" ? RunnerRun.SparseLevel : RunnerRun.PackageLevel);
            if (dense && RunnerRun.ItemsInView() < RunnerRun.DenseItemsInView)
            {
                throw new InvalidOperationException("the dense road shows only " + RunnerRun.ItemsInView() + " items");
            }
            RunnerRun.ReportAllocations(loop, run, Scene);
        }
        loop.Step(RunnerRun.Frame, 120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineState.Reset();
        Directory.Delete(dataPath, recursive: true);
    }

    /// <summary>One frame.</summary>
    [Benchmark]
    public void OneFrame() => loop.Step(RunnerRun.Frame);
}
