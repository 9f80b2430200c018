/*
 * Renders the UI demo scene in a real window and checks the pixels that come out. The test resets
 * the engine, opens the window, builds the canvas, steps one frame and captures the screen, then
 * samples flat areas for their colours and counts light pixels in each language label. The capture
 * is also exported as a PNG beside the test binaries. The nested blocks free the image first, then
 * the render pass, and close the window last, because the pass needs the graphics context while it
 * is disposed.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render.Ui;
using Tovra.Scenes.Ui;
using EngineColor = Tovra.Engine.Color;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;
using Vector2 = Tovra.Engine.Vector2;

namespace Tovra.Ui.Tests;

[Collection("Engine")]
public sealed class UiDemoWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact]
    public void Demo_canvas_draws_slider_button_and_every_boot_language_without_missing_glyphs()
    {
        EngineState.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tovra UI demo");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var pass = new UiRenderPass();
            var canvas = UiDemoScene.Build();
            EngineLoop.Current.Step(1f / 60f);

            var screen = DrawAndCapture(pass);
            try
            {
                // Read after the capture, since the count comes from drawing.
                Assert.Equal(0, pass.MissingGlyphs);
                var path = Path.Combine(AppContext.BaseDirectory, "ui-demo.png");
                Assert.True(Raylib.ExportImage(screen, path));

                var scale = canvas.scaleFactor;
                // Offsets are fractions of the width from the slider's centre, so the fill ends at
                // value - 0.5 and this samples 5% before that end. With a value of 0.6, the fill
                // ends at +0.1 and the sample lies at +0.05.
                AssertColor(screen, UiDemoScene.SliderPosition + new Vector2(UiDemoScene.SliderSize.x * (UiDemoScene.SliderValue - 0.55f), 0f), scale, UiDemoScene.FillColor);
                // 0.4 right of centre is 90% along the slider, so this expects track colour only
                // while the value stays below 0.9.
                AssertColor(screen, UiDemoScene.SliderPosition + new Vector2(UiDemoScene.SliderSize.x * 0.4f, 0f), scale, UiDemoScene.TrackColor);
                AssertColor(screen, UiDemoScene.ButtonPosition + new Vector2(-UiDemoScene.ButtonSize.x * 0.45f, 0f), scale, UiDemoScene.ButtonColor);
                AssertColor(screen, new Vector2(0f, -330f), scale, UiDemoScene.Background);

                // Every language line puts ink on its own row of the list.
                var labels = canvas.GetComponentsInChildren<Text>().Where(t => t.transform.parent?.name == "Languages").ToArray();
                Assert.Equal(12, labels.Length);
                foreach (var label in labels)
                {
                    Assert.True(InkPixels(screen, label.rectTransform) > 150, $"{label.name} drew nothing");
                }
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            EngineState.Reset();
        }
    }

    /// <summary>Draws one frame and reads the back buffer before it is presented.</summary>
    private static Image DrawAndCapture(UiRenderPass pass)
    {
        Image image = default;
        for (var frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            pass.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // raylib batches draw calls; without this flush the last ones might not be in the
            // pixels read next.
            Rlgl.DrawRenderBatchActive();
            if (frame == 1)
            {
                // Must come before EndDrawing, which swaps the buffers. The caller owns the image
                // and has to unload it.
                image = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        return image;
    }

    private static void AssertColor(Image screen, Vector2 canvasPoint, float scale, EngineColor expected)
    {
        // Canvas points start at the window's centre with y up, image pixels at the top left with
        // y down. At scale 1, (0, -330) becomes pixel (640, 690).
        var x = (int)((Width / 2f) + (canvasPoint.x * scale));
        var y = (int)((Height / 2f) - (canvasPoint.y * scale));
        var actual = Raylib.GetImageColor(screen, x, y);
        var want = UiRenderPass.ToRaylib(expected);
        // Each channel may differ by 2 to absorb rounding; alpha is not compared.
        Assert.True(
            Math.Abs(actual.R - want.R) <= 2 && Math.Abs(actual.G - want.G) <= 2 && Math.Abs(actual.B - want.B) <= 2,
            $"pixel ({x}, {y}) is {actual.R},{actual.G},{actual.B}, expected {want.R},{want.G},{want.B}");
    }

    /// <summary>Pixels inside the label's rectangle that are clearly lighter than the background.</summary>
    private static int InkPixels(Image screen, RectTransform rect)
    {
        Span<Tovra.Engine.Vector3> corners = stackalloc Tovra.Engine.Vector3[4];
        rect.GetScreenCorners(corners);
        var background = UiRenderPass.ToRaylib(UiDemoScene.Background);
        var count = 0;
        // Corner 0 is the bottom left, 1 the top left and 2 the top right, with y up, so the
        // flipped top edge gives the first row.
        for (var y = (int)(Height - corners[1].y); y < (int)(Height - corners[0].y); y++)
        {
            for (var x = (int)corners[0].x; x < (int)corners[2].x; x++)
            {
                var c = Raylib.GetImageColor(screen, x, y);
                // The margin applies to the sum of the three channels, about 50 each for grey, so
                // faint antialiased edges do not count.
                if (c.R + c.G + c.B > background.R + background.G + background.B + 150)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
