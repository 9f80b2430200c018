using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// One glyph at one size: its box relative to the pen on the line's top edge (y up, so the box lies below
/// zero), its advance, and its texture rectangle (<see cref="uvBottomLeft"/> to <see cref="uvTopRight"/>) on a glyph page.
/// </summary>
public struct UIGlyph
{
    public float x0;
    public float y0;
    public float x1;
    public float y1;
    public float advance;
    public Vector2 uvBottomLeft;
    public Vector2 uvTopRight;
    public int page;
}
