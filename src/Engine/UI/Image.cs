namespace Tovra.Engine.UI;

/// <summary>A sprite (or a plain coloured rectangle when there is none) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The texture the sprite is cut from; typed loosely until textures join the engine.</summary>
    public EngineObject? sprite;
}
