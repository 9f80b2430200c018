using Tovra.Render;
using Tovra.Render.Ui;

namespace Tovra.Desktop;

/// <summary>The engine UI drawn over the 3D cameras, with textures uploaded by the scene renderer.</summary>
internal sealed class UiLayer : IRenderPass, IDisposable
{
    private readonly UiRenderPass pass;

    public UiLayer(SceneRenderer renderer)
    {
        pass = new UiRenderPass { TextureResolver = texture => renderer.GpuTexture(texture) };
    }

    public void Draw(int screenWidth, int screenHeight) => pass.Draw();

    public void Dispose() => pass.Dispose();
}
