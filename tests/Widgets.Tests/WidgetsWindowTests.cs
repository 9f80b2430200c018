/*
 * Renders widget scenes into a real raylib window and checks colours in a screenshot of the
 * result. Each test starts an engine, opens the window, installs a glyph source, builds its scene
 * and steps the engine; DrawAndCapture then draws it through the render pass and returns the
 * image. The assertions take world positions, which Pixel turns into image coordinates. The window
 * must open before the GPU objects are created and close after they are disposed.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Fonts;
using Tovra.Render.Gpu;
using Tovra.Render.Widgets;
using Tovra.Scenes.Widgets;
using EngineColor = Tovra.Engine.Color;
using Image = Raylib_cs.Image;
using Vector2 = Tovra.Engine.Vector2;

namespace Tovra.Widgets.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they go through the static EngineLoop.Current and raylib's single window.
/// </summary>
[Collection("Engine")]
public sealed class WidgetsWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void The_widgets_screen_draws_sprites_fills_shading_masks_clipping_and_emojis()
    {
        using var engine = TestEngine.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tovra widgets");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // Declared inside the try so that the pass, the glyphs and the GPU resources are
            // disposed, in that order, before the finally closes the window and its graphics
            // context.
            using var gpu = new GpuResources();
            using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
            WidgetGlyphSource.Install(glyphs);
            using var pass = new WidgetRenderPass(gpu.Texture, glyphs);
            WidgetsDemoScene.Build();
            engine.Step();
            var screen = DrawAndCapture(pass);
            try
            {
                Assert.True(Raylib.ExportImage(screen, Path.Combine(AppContext.BaseDirectory, "widgets.png")));
                var s = WidgetsDemoScene.SimplePosition;
                AssertColor(screen, s, WidgetsDemoScene.SimpleColor);

                // Radial 360 at 0.7: the top-right quarter is filled, the top-left (the last 90 degrees) is not.
                var r = WidgetsDemoScene.RadialPosition;
                // World y points up, so (25, 25) is top right. A fill of 0.7 covers 252 of 360
                // degrees and stops short of 270, where the top-left quarter begins.
                AssertColor(screen, r + new Vector2(25f, 25f), WidgetsDemoScene.FillColor);
                AssertColor(screen, r + new Vector2(-25f, 25f), WidgetsDemoScene.Background);

                var hsv = Pixel(screen, WidgetsDemoScene.HsvPosition);
                // Near-equal channels alone would also accept black, so the red channel must
                // exceed 80 as well.
                Assert.True(Math.Abs(hsv.R - hsv.G) <= 3 && Math.Abs(hsv.G - hsv.B) <= 3 && hsv.R > 80, $"saturation 0 gives grey, got {hsv.R},{hsv.G},{hsv.B}");
                AssertColor(screen, WidgetsDemoScene.ControlPosition, WidgetsDemoScene.ControlTint, tolerance: 12);

                // The masked sprite keeps its middle and loses its corners to the round mask.
                var m = WidgetsDemoScene.MaskedPosition;
                Assert.NotEqual(ToRaylib(WidgetsDemoScene.Background), Pixel(screen, m + new Vector2(4f, 4f)));
                // 58 units on both axes is about 82 from the centre along the diagonal, where a
                // round mask cuts first.
                AssertColor(screen, m + new Vector2(58f, 58f), WidgetsDemoScene.Background);

                // The scroll view shows items inside its window and cuts them outside it.
                var sv = WidgetsDemoScene.ScrollPosition;
                Assert.NotEqual(ToRaylib(WidgetsDemoScene.Background), Pixel(screen, sv + new Vector2(0f, -85f)));
                AssertColor(screen, sv + new Vector2(0f, -130f), WidgetsDemoScene.Background);

                // Emoji sprites print yellow and red beside the label's white glyphs.
                Assert.True(Count(screen, WidgetsDemoScene.EmojiPosition, 200f, 24f, c => c.R > 200 && c.G > 160 && c.B < 90) > 100, "no emoji pixels");
                // White needs blue above 200 while the yellow count needs it below 90, so no pixel
                // can satisfy both checks.
                Assert.True(Count(screen, WidgetsDemoScene.EmojiPosition, 200f, 24f, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "no glyph pixels");
                Assert.True(pass.DrawCalls < 60, $"{pass.DrawCalls} draw calls");
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Without_any_font_labels_print_gaps_with_one_warning_and_sprites_still_draw()
    {
        using var engine = TestEngine.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tovra widgets without fonts");
        try
        {
            using var gpu = new GpuResources();
            using var glyphs = new GlyphService(new FontLibrary([Path.Combine(engine.DataPath, "no-fonts")]), rasterise: true);
            WidgetGlyphSource.Install(glyphs);
            using var pass = new WidgetRenderPass(gpu.Texture, glyphs);
            var panel = new SceneObject("Panel").AddComponent<UIPanel>();
            var label = new SceneObject("Label").AddComponent<UILabel>();
            label.transform.SetParent(panel.transform, worldPositionStays: false);
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            // Mixes plain letters, a surrogate pair, a bracketed tag, Chinese characters and a
            // lone low surrogate, so many lookups fail but only one warning may result.
            label.text = "Hello \uD83D\uDE00 [#nope] 你好 \uDC00";
            var sprite = WidgetFixture.Sprite(panel, WidgetFixture.Atlas(), "white", depth: -1, width: 40, height: 40);
            // Moves the sprite away from the label at the panel's origin, so the pixel sampled at
            // x = 300 belongs to the sprite.
            sprite.transform.localPosition = new Tovra.Engine.Vector3(300f, 0f, 0f);
            engine.Step();
            var screen = DrawAndCapture(pass);
            try
            {
                AssertColor(screen, new Vector2(300f, 0f), EngineColor.white);
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
            // Checked after all frames have run: Single fails on no entry and on a repeated one.
            Assert.Single(engine.LogSink.Entries, e => e.Message.StartsWith("No UI font has a glyph", StringComparison.Ordinal));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws two frames and captures only the second. The caller owns the returned image and must
    /// unload it.
    /// </summary>
    private static Image DrawAndCapture(WidgetRenderPass pass)
    {
        Image image = default;
        for (var frame = 0; frame < 2; frame++)
        {
            EngineLoop.Current.Step(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            pass.Draw(Width, Height);
            // Submits vertices still waiting in raylib's batch; without this the capture could
            // miss them.
            Rlgl.DrawRenderBatchActive();
            if (frame == 1)
            {
                // Read before EndDrawing, which swaps the buffers.
                image = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        return image;
    }

    /// <summary>
    /// World origin is the window's centre, one unit is one pixel, and y is flipped because image
    /// rows run downwards: (300, 0) reads pixel (940, 360).
    /// </summary>
    private static Raylib_cs.Color Pixel(Image screen, Vector2 world) =>
        Raylib.GetImageColor(screen, (int)((Width / 2f) + world.x), (int)((Height / 2f) - world.y));

    /// <summary>
    /// Expects channels from 0 to 1 and ignores the colour's alpha, always giving 255.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(EngineColor c) => new((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f), (byte)255);

    private static void AssertColor(Image screen, Vector2 world, EngineColor expected, int tolerance = 4)
    {
        var actual = Pixel(screen, world);
        var want = ToRaylib(expected);
        Assert.True(
            Math.Abs(actual.R - want.R) <= tolerance && Math.Abs(actual.G - want.G) <= tolerance && Math.Abs(actual.B - want.B) <= tolerance,
            $"pixel at {world} is {actual.R},{actual.G},{actual.B}, expected {want.R},{want.G},{want.B}");
    }

    /// <summary>
    /// Counts matching pixels in a box given by half sizes, both edges included: 200 by 24 around a
    /// whole-number centre scans 401 by 49 pixels.
    /// </summary>
    private static int Count(Image screen, Vector2 centre, float halfWidth, float halfHeight, Func<Raylib_cs.Color, bool> match)
    {
        var n = 0;
        for (var y = (int)(centre.y - halfHeight); y <= (int)(centre.y + halfHeight); y++)
        {
            for (var x = (int)(centre.x - halfWidth); x <= (int)(centre.x + halfWidth); x++)
            {
                if (match(Pixel(screen, new Vector2(x, y))))
                {
                    n++;
                }
            }
        }
        return n;
    }
}
