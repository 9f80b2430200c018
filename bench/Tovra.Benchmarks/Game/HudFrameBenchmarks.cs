using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Widgets;

namespace Tovra.Benchmarks.Game;

/// <summary>
/// One engine frame (a sixtieth of a second) with the run's HUD over it: standing still, counting up every frame in
/// its number labels (distance, coins, score and the fever gauge all change), and counting up the way the HUD did
/// before number labels, by setting each label's text to a new string. The baseline is an empty engine frame in the
/// same run. Headless: the panels' refill and batching, not the GPU.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private EngineLoop loop = null!;
    private RunHud? hud;
    private int count = 10000;

    [Params("empty engine", "HUD steady", "HUD counting, number labels", "HUD counting, text labels")]
    public string Scene { get; set; } = "HUD counting, number labels";

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        if (Scene != "empty engine")
        {
            GameTexts.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "package", "Runner", "texts.json")));
            hud = RunHud.Build(new RunSimulation(RunnerLevel.Default, 3));
        }
        // Warm: the labels' buffers and the panels' geometry reach the size of the numbers measured.
        for (var i = 0; i < 120; i++)
        {
            OneFrame();
        }
        var fills = UIPanel.fillCount;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            OneFrame();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// probe {Scene}: 600 frames, {UIPanel.fillCount - fills} widget fills, {bytes / 600} B per frame"));
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void OneFrame()
    {
        if (hud is not null && Scene != "HUD steady")
        {
            count++;
            if (Scene == "HUD counting, text labels")
            {
                hud.DistanceLabel.text = "Distance  " + count.ToString(CultureInfo.InvariantCulture) + " m";
                hud.CoinsLabel.text = "Coins  " + (count / 10).ToString(CultureInfo.InvariantCulture);
                hud.ScoreLabel.text = "Score  " + (count * 3).ToString(CultureInfo.InvariantCulture);
                hud.Gauge.fillAmount = count % 100 / 100f;
            }
            else
            {
                hud.Show(count, count / 10, count * 3, count % 100 / 100f, inFever: false);
            }
        }
        loop.Step(Frame);
    }
}
