namespace Tovra.Engine;

/// <summary>A whole texture (or a part of it by <see cref="uvRect"/>) drawn over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
