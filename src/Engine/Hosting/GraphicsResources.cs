namespace Tovra.Engine.Hosting;

/// <summary>
/// Where the drawing backend learns that a mesh or texture it may have uploaded is gone, so it can free
/// the GPU copy. The engine itself never draws and never holds GPU handles.
/// </summary>
public static class GraphicsResources
{
    /// <summary>Raised on the main thread when a mesh or texture is destroyed.</summary>
    public static event Action<EngineObject>? Released;

    internal static void NotifyReleased(EngineObject resource) => Released?.Invoke(resource);
}
