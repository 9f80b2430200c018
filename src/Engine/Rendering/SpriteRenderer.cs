namespace Tovra.Engine;

/// <summary>Draws a sprite tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Color color = Color.white;
}
