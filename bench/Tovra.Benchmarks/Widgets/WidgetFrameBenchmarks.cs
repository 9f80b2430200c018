using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render.Fonts;
using Tovra.Render.Gpu;
using Tovra.Render.Widgets;
using Tovra.Widgets;
using Color = Tovra.Engine.Color;
using Texture2D = Tovra.Engine.Texture2D;

namespace Tovra.Benchmarks.Widgets;

/// <summary>
/// 2,000 widgets in 10 panels (per panel 180 atlas sprites and 20 labels, in runs that form 10 batches):
/// the panels' end-of-frame update when nothing changed, when one widget's colour changed, and the draw
/// submission of all batches to the GPU. The baseline refills every widget, the work a toolkit without
/// change tracking does each frame. The draw benchmark needs a display (run under xvfb-run); without one it
/// measures nothing.
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmarks
{
    private const int Panels = 10;
    private const int WidgetsPerPanel = 200;
    private readonly List<UIWidget> all = [];
    private UISprite? changing;
    private bool flip;
    private GpuResources? gpu;
    private WidgetRenderPass? pass;
    private GlyphService? glyphs;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        var atlas = Atlas();
        for (var p = 0; p < Panels; p++)
        {
            var panel = new SceneObject("Panel" + p).AddComponent<UIPanel>();
            panel.depth = p;
            panel.transform.localPosition = new Vector3(-560f + (p * 120f), 0f, 0f);
            for (var i = 0; i < WidgetsPerPanel; i++)
            {
                var go = new SceneObject("W" + i);
                go.transform.SetParent(panel.transform, worldPositionStays: false);
                go.transform.localPosition = new Vector3((i % 4) * 25f, -340f + ((i / 4) * 13f), 0f);
                UIWidget w;
                // Every tenth widget is a label, so each panel holds runs of sprites broken by labels.
                if (i % 20 == 19)
                {
                    var label = go.AddComponent<UILabel>();
                    label.text = "L" + i;
                    label.fontSize = 12;
                    w = label;
                }
                else
                {
                    var sprite = go.AddComponent<UISprite>();
                    sprite.atlas = atlas;
                    sprite.spriteName = i % 3 == 0 ? "a" : "b";
                    sprite.type = i % 2 == 0 ? UIBasicSprite.Type.Sliced : UIBasicSprite.Type.Simple;
                    w = sprite;
                }
                w.depth = i;
                w.SetDimensions(24, 12);
                all.Add(w);
            }
        }
        changing = (UISprite)all[500];
        EngineLoop.Current.Step(1f / 60f, 2);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(1280, 720, "widget bench");
            Raylib.SetTargetFPS(0);
            gpu = new GpuResources();
            glyphs = new GlyphService(new FontLibrary(), rasterise: true);
            WidgetGlyphSource.Install(glyphs);
            pass = new WidgetRenderPass(gpu.Texture, glyphs);
            DrawSubmission();
            EngineLoop.Current.Step(1f / 60f, 2);
        }
        var batches = 0;
        foreach (var panel in UIPanel.list)
        {
            batches += panel.batches.Length;
        }
        var fills = UIPanel.fillCount;
        var joins = UIPanel.batchFillCount;
        SteadyFrame();
        var steadyFills = UIPanel.fillCount - fills;
        var steadyJoins = UIPanel.batchFillCount - joins;
        OneColourChange();
        Console.WriteLine($"// widgets {all.Count}, batches {batches}, steady frame fills {steadyFills} and joins {steadyJoins}, one colour change fills {UIPanel.fillCount - fills - steadyFills} and joins {UIPanel.batchFillCount - joins - steadyJoins}, draw calls {pass?.DrawCalls.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "n/a (no display)"}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pass?.Dispose();
        glyphs?.Dispose();
        gpu?.Dispose();
        if (pass is not null)
        {
            Raylib.CloseWindow();
        }
        EngineState.Reset();
    }

    /// <summary>Every widget refilled and every batch joined: what a frame costs without change tracking.</summary>
    [Benchmark(Baseline = true)]
    public void FullRefill()
    {
        foreach (var w in all)
        {
            w.MarkAsChanged();
        }
        UIPanel.UpdateAll();
    }

    /// <summary>(a) Nothing changed: no fill, no join.</summary>
    [Benchmark]
    public void SteadyFrame() => UIPanel.UpdateAll();

    /// <summary>(b) One widget's colour changed: one fill, one batch joined.</summary>
    [Benchmark]
    public void OneColourChange()
    {
        flip = !flip;
        changing!.color = flip ? new Color(1f, 0.5f, 0.5f, 1f) : Color.white;
        UIPanel.UpdateAll();
    }

    /// <summary>(c) The batches submitted to the GPU: one draw call each.</summary>
    [Benchmark]
    public int DrawSubmission()
    {
        if (pass is null)
        {
            return 0;
        }
        Raylib.BeginDrawing();
        pass.Draw(1280, 720);
        Raylib.EndDrawing();
        return pass.DrawCalls;
    }

    /// <summary>A frame with no widgets drawn: the window's own cost (clear and buffer swap), beside (c).</summary>
    [Benchmark]
    public void EmptyFrameSubmission()
    {
        if (pass is null)
        {
            return;
        }
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
    }

    private static UIAtlas Atlas()
    {
        static Texture2D Solid(Color32 c)
        {
            var t = new Texture2D(16, 16);
            var pixels = new Color32[256];
            Array.Fill(pixels, c);
            t.SetPixels32(pixels);
            t.Apply();
            return t;
        }
        return UIAtlasLoader.Pack("Bench", [Solid(new Color32(255, 255, 255, 255)), Solid(new Color32(200, 80, 40, 255))], ["a", "b"], new Dictionary<string, int[]> { ["a"] = [4, 4, 4, 4], ["b"] = [4, 4, 4, 4] });
    }
}
