using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Render.Fonts;
using Tovra.Render.Ui;
using Tovra.Render.Widgets;

namespace Tovra.Benchmarks.Game;

/// <summary>
/// One frame of a run through the package's town in a 1280 × 720 window, as the windowed host makes it: the engine's
/// frame, then drawing (the cameras, the engine UI and the widget passes) and reading the window's input. The
/// baseline is an empty engine drawn in the same window. Unpaced, Mean is the frame's own time, which the host's 60 fps
/// pacing fills up to 16.7 ms; paced, a frame within its budget lasts 16.7 ms. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Tovra.Benchmarks -- --filter '*RunWindowFrame*' --job short</c>.
/// </summary>
[MemoryDiagnoser]
public class RunWindowFrameBenchmarks
{
    private EngineLoop loop = null!;
    private string dataPath = "";
    private RenderWindow window = null!;
    private UiRenderPass ui = null!;
    private WidgetRenderPass widgets = null!;
    private GlyphService glyphs = null!;

    [Params("empty engine", "run, 200+ in view", "run, package level")]
    public string Scene { get; set; } = "run, 200+ in view";

    /// <summary>Paced at 60 frames a second as the host paces them (the frame then lasts its 16.7 ms unless it is over budget), or not paced (the frame's own time).</summary>
    [Params(false, true)]
    public bool Paced { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        dataPath = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        ApplicationHost.PersistentDataPath = dataPath;
        loop = EngineLoop.Current;
        window = RenderWindow.Open(1280, 720, "Tovra window frame benchmark");
        glyphs = new GlyphService(new FontLibrary(), rasterise: true);
        WidgetGlyphSource.Install(glyphs);
        ui = new UiRenderPass(glyphs) { TextureResolver = texture => window.Renderer.GpuTexture(texture) };
        widgets = new WidgetRenderPass(window.Renderer.GpuTexture, glyphs);
        // In the host's order: the game's widget screens, then the engine UI over them.
        window.Renderer.AddPass(widgets);
        window.Renderer.AddPass(ui);
        window.SetTargetFrameRate(Paced ? 60 : 0);
        if (Scene != "empty engine")
        {
            var dense = Scene == "run, 200+ in view";
            RunnerRun.Start(loop, dense ? RunnerRun.DenseLevel : RunnerRun.PackageLevel);
            if (dense && RunnerRun.ItemsInView() < RunnerRun.DenseItemsInView)
            {
                throw new InvalidOperationException("the dense road shows only " + RunnerRun.ItemsInView() + " items");
            }
        }
        // Meshes, textures and glyphs reach the GPU in the first frames drawn.
        for (var i = 0; i < 120; i++)
        {
            OneFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Renderer.RemovePass(ui);
        window.Renderer.RemovePass(widgets);
        widgets.Dispose();
        ui.Dispose();
        glyphs.Dispose();
        window.Dispose();
        EngineState.Reset();
        Directory.Delete(dataPath, recursive: true);
    }

    /// <summary>One frame: the engine's step, then drawing it and reading the window's input.</summary>
    [Benchmark]
    public void OneFrame()
    {
        loop.Step(RunnerRun.Frame);
        window.DrawFrame();
    }
}
