namespace Tovra.Render;

/// <summary>
/// Drawing that follows the 3D cameras every frame (the UI, overlays). Passes run in registration order inside
/// the frame, after every camera has drawn, with the screen's pixel size.
/// </summary>
public interface IRenderPass
{
    void Draw(int screenWidth, int screenHeight);
}
