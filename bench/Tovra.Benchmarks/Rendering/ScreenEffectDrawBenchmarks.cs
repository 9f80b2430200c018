using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Scenes.ScreenEffects;

namespace Tovra.Benchmarks.Rendering;

/// <summary>
/// One window frame of the screen effects scene (a road of 25 lit boxes) in a hidden 1280x720 window: the baseline
/// with the camera's effects at no intensity, so it draws straight to the screen, beside the same frame through the
/// render texture and all three full-screen passes (grade, speed blur, flash). Paced at 60 frames a second as the
/// host runs it, and unpaced for what the passes cost. Needs a display; run it under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class ScreenEffectDrawBenchmarks
{
    private RenderWindow window = null!;
    private ScreenEffectsObjects effects = null!;

    /// <summary>The window's frame rate: 60 as the host runs, 0 unpaced.</summary>
    [Params(60, 0)]
    public int FrameRate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        window = RenderWindow.Open(1280, 720, "screen effects bench", hidden: true);
        window.SetTargetFrameRate(FrameRate);
        effects = ScreenEffectsScene.Build();
        EngineLoop.Current.Step(0.016f);
        SetIntensity(1f);
        for (var i = 0; i < 3; i++)
        {
            window.DrawFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
        EngineState.Reset();
    }

    [Benchmark(Baseline = true)]
    public void WithoutEffects()
    {
        SetIntensity(0f);
        window.DrawFrame();
    }

    [Benchmark]
    public void ThroughThreeEffects()
    {
        SetIntensity(1f);
        window.DrawFrame();
    }

    private void SetIntensity(float value)
    {
        effects.Grade.intensity = value;
        effects.Blur.intensity = value;
        effects.Flash.intensity = value;
    }
}
