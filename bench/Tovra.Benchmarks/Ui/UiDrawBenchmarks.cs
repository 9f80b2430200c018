using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render.Ui;
using Tovra.Scenes.Ui;

namespace Tovra.Benchmarks.Ui;

/// <summary>
/// One frame of the UI drawing pass over the demo canvas (twelve languages, slider, button) in a hidden
/// window, glyph atlases already built: what the batching costs and that it allocates nothing. Needs a
/// display; run it under xvfb-run on a machine without one.
/// </summary>
[MemoryDiagnoser]
public class UiDrawBenchmarks
{
    private UiRenderPass pass = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "ui bench");
        pass = new UiRenderPass();
        UiDemoScene.Build();
        EngineLoop.Current.Step(0.016f);
        for (var i = 0; i < 3; i++)
        {
            DrawFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pass.Dispose();
        Raylib.CloseWindow();
        EngineState.Reset();
    }

    /// <summary>An empty frame: what the window's own present costs, for comparison.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        pass.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }
}
