using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>Base of the engine's textures.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }

    public abstract int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by every change that the backend must upload again.</summary>
    public int version { get; protected set; }

    protected override void OnObjectDestroyed() => GraphicsResources.NotifyReleased(this);
}
