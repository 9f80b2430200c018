namespace Tovra.Engine;

/// <summary>
/// Shelf packing of rectangles into one texture: left to right on shelves as tall as their first rectangle,
/// <see cref="Gap"/> pixels between neighbours and none at the edges. Rectangles can be added one by one (a
/// glyph page fills as text asks for characters, and what is placed never moves), or packed all at once with
/// <see cref="Pack"/>, tallest first, into a texture that grows until they fit. Texture atlases and the text's
/// glyph pages both pack with it.
/// </summary>
internal sealed class ShelfPacker(int width, int height, int gap = 0)
{
    private int x;
    private int y;
    private int shelf;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int Gap { get; } = gap;

    /// <summary>Places one rectangle after those placed before it; false when it does not fit (nothing changes then).</summary>
    public bool TryPlace(int w, int h, out int placedX, out int placedY)
    {
        placedX = placedY = 0;
        if (w > Width || h > Height)
        {
            return false;
        }
        int atX = x, atY = y, tall = shelf;
        if (atX + w > Width)
        {
            atX = 0;
            atY += tall + Gap;
            tall = 0;
        }
        if (atY + h > Height)
        {
            return false;
        }
        (placedX, placedY) = (atX, atY);
        x = atX + w + Gap;
        y = atY;
        shelf = Math.Max(tall, h);
        return true;
    }

    /// <summary>
    /// Places every rectangle of <paramref name="sizes"/>, tallest first (ties in input order; an empty one gets no
    /// place), in a texture that starts at the size given and doubles its shorter side (the width on a tie) until
    /// everything fits. Returns the texture's size, or (0, 0) when they do not fit even at
    /// <paramref name="maximumSide"/> on both sides.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int gap, int startWidth, int startHeight, int maximumSide, Span<(int X, int Y)> places)
    {
        var order = new int[sizes.Length];
        var heights = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            heights[i] = sizes[i].Height;
        }
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        var width = Math.Clamp(startWidth, 1, maximumSide);
        var height = Math.Clamp(startHeight, 1, maximumSide);
        while (true)
        {
            if (TryPackAll(sizes, order, gap, width, height, places))
            {
                return (width, height);
            }
            if (width >= maximumSide && height >= maximumSide)
            {
                return (0, 0);
            }
            if ((width <= height && width < maximumSide) || height >= maximumSide)
            {
                width = Math.Min(width * 2, maximumSide);
            }
            else
            {
                height = Math.Min(height * 2, maximumSide);
            }
        }
    }

    private static bool TryPackAll(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int gap, int width, int height, Span<(int X, int Y)> places)
    {
        var packer = new ShelfPacker(width, height, gap);
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0)
            {
                places[i] = default;
                continue;
            }
            if (!packer.TryPlace(w, h, out var px, out var py))
            {
                return false;
            }
            places[i] = (px, py);
        }
        return true;
    }
}
