/*
 * Checks that the UI pass takes over the real screen's size and draws engine textures the right
 * way up. Each test makes a UiRenderPass, adds it to the shared window's renderer, draws, and
 * removes it again in a finally block. The pass is created after the engine has been reset and is
 * disposed before the engine is.
 */
using Tovra.Engine;
using Tovra.Render.Ui;
using Tovra.Scenes.Ui;

namespace Tovra.Render.Tests;

/// <summary>UI images of engine textures, drawn in the real window.</summary>
[Collection("Engine")]
public class UiImageWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [WindowFact]
    public void The_ui_pass_gives_the_canvases_the_size_of_the_screen_it_draws_on()
    {
        using var engine = TestEngine.Start();
        var window = fixture.Window;
        using var pass = new UiRenderPass();
        // Checked before a frame is drawn, so the canvases must already have the right size once
        // the pass exists.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Canvas.screenWidth, Canvas.screenHeight));

        // A size from before the window last changed is put right by the next frame the renderer draws.
        Canvas.SetScreenSize(WindowFixture.Width * 2, WindowFixture.Height * 2);
        // The wrong size set above stays until the pass runs inside a frame, so the pass has to be
        // added before drawing.
        window.Renderer.AddPass(pass);
        try
        {
            window.DrawFrame();
        }
        finally
        {
            window.Renderer.RemovePass(pass);
        }

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Canvas.screenWidth, Canvas.screenHeight));
    }

    [WindowFact]
    public void A_raw_image_shows_its_texture_the_right_way_up()
    {
        using var engine = TestEngine.Start();
        var window = fixture.Window;
        var image = RawImageScene.Build();

        // The pass gets its GPU textures through this resolver, which asks the renderer that draws
        // the frame.
        using var pass = new UiRenderPass { TextureResolver = t => window.Renderer.GpuTexture(t) };
        window.Renderer.AddPass(pass);
        try
        {
            // The scene gets one engine frame before it is drawn and before its corners are read.
            engine.Step(0.02f);
            window.DrawFrame();
            var frame = window.DrawFrame(capture: true)!;
            // Sample a quarter of the way in from the image's top and bottom edges.
            Span<Vector3> corners = stackalloc Vector3[4];
            image.rectTransform.GetScreenCorners(corners);
            // Corners 0 and 2 lie diagonally opposite, so the smaller and larger y give the
            // vertical extent whichever of them is the upper one.
            float low = MathF.Min(corners[0].y, corners[2].y), high = MathF.Max(corners[0].y, corners[2].y);
            var x = WindowFixture.Width / 2;
            // Screen y grows upwards while frame rows count down from the top, hence the flip.
            // With low 80 and high 280 the top sample is at y 230, which is row 129, and the
            // bottom one at y 130, which is row 229.
            var top = frame[x, WindowFixture.Height - 1 - (int)(high - ((high - low) / 4f))];
            var bottom = frame[x, WindowFixture.Height - 1 - (int)(low + ((high - low) / 4f))];
            Assert.True(top.r > top.b + 100, $"the top quarter should be red, got {top}");
            Assert.True(bottom.b > bottom.r + 100, $"the bottom quarter should be blue, got {bottom}");
        }
        finally
        {
            window.Renderer.RemovePass(pass);
        }
    }
}
