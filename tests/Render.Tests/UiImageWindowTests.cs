using Tovra.Engine;
using Tovra.Render.Ui;

namespace Tovra.Render.Tests;

/// <summary>UI images of engine textures, drawn in the real window.</summary>
[Collection("Engine")]
public class UiImageWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private sealed class UiPass(UiRenderPass pass) : IRenderPass
    {
        public void Draw(int screenWidth, int screenHeight) => pass.Draw();
    }

    [Fact]
    public void A_raw_image_shows_its_texture_the_right_way_up()
    {
        using var engine = TestEngine.Start();
        var window = fixture.Window;
        var image = RawImageScene.Build();

        using var ui = new UiRenderPass { TextureResolver = t => window.Renderer.GpuTexture(t) };
        var pass = new UiPass(ui);
        window.Renderer.AddPass(pass);
        try
        {
            UiRenderPass.SyncScreenSize();
            engine.Step(0.02f);
            window.DrawFrame();
            var frame = window.DrawFrame(capture: true)!;
            // Sample a quarter of the way in from the image's top and bottom edges.
            Span<Vector3> corners = stackalloc Vector3[4];
            image.rectTransform.GetScreenCorners(corners);
            float low = MathF.Min(corners[0].y, corners[2].y), high = MathF.Max(corners[0].y, corners[2].y);
            var x = WindowFixture.Width / 2;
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
