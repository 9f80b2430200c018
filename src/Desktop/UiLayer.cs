using Tovra.Render;
using Tovra.Render.Ui;
using Tovra.Render.Widgets;

namespace Tovra.Desktop;

/// <summary>The engine UI drawn over the 3D cameras, with textures uploaded by the scene renderer.</summary>
internal sealed class UiLayer : IRenderPass, IDisposable
{
    private readonly UiRenderPass pass;
    private readonly WidgetRenderPass widgets;

    public UiLayer(SceneRenderer renderer)
    {
        pass = new UiRenderPass { TextureResolver = texture => renderer.GpuTexture(texture) };
        widgets = new WidgetRenderPass(renderer.GpuTexture, pass.Fonts);
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        pass.Draw();
        widgets.Draw(screenWidth, screenHeight);
    }

    public void Dispose()
    {
        widgets.Dispose();
        pass.Dispose();
    }
}
