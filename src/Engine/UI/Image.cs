namespace Tovra.Engine;

/// <summary>A sprite (or a plain coloured rectangle when there is none) stretched over the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite's texture, drawn whole.</summary>
    public Texture2D? sprite;
}
