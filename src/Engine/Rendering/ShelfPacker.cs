namespace Tovra.Engine;

/// <summary>
/// Shelf packing of rectangles into one texture: tallest first (ties in input order), left to right on shelves
/// as tall as their first rectangle, <c>gap</c> pixels between neighbours and none at the edges. The texture
/// starts at the size given and doubles its shorter side (the width on a tie) until everything has a place.
/// Texture atlases and the text's glyph atlases both pack with it.
/// </summary>
internal static class ShelfPacker
{
    /// <summary>
    /// Places every rectangle of <paramref name="sizes"/> (an empty one gets no place) and returns the texture's
    /// size, or (0, 0) when they do not fit even at <paramref name="maximumSide"/> on both sides.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int gap, int startWidth, int startHeight, int maximumSide, Span<(int X, int Y)> places)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var heights = new int[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            heights[i] = sizes[i].Height;
        }
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        var width = Math.Clamp(startWidth, 1, maximumSide);
        var height = Math.Clamp(startHeight, 1, maximumSide);
        while (true)
        {
            if (TryShelves(sizes, order, gap, width, height, places))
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

    private static bool TryShelves(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int gap, int width, int height, Span<(int X, int Y)> places)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0)
            {
                places[i] = default;
                continue;
            }
            if (w > width || h > height)
            {
                return false;
            }
            if (x + w > width)
            {
                x = 0;
                y += shelf + gap;
                shelf = 0;
            }
            if (y + h > height)
            {
                return false;
            }
            places[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
