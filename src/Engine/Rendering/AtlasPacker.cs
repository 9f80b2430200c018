/*
 * Finds a position for each texture in one atlas, changing the atlas size or the texture scale
 * until all fit. Pack calls TryPack with the current size and scale; each failure doubles one
 * side, and once both sides are at the maximum it halves the scale instead. Size gives the scaled
 * dimensions used for both sorting and placing. Slots come back in input order, and a missing
 * texture gets a slot of zero size.
 */
namespace Tovra.Engine;

/// <summary>Shelf packing of rectangles into an atlas that grows by doubling, then scales the inputs down.</summary>
internal static class AtlasPacker
{
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    public sealed record Placement(int Width, int Height, Slot[] Slots);

    public static Placement Pack(Texture2D?[] textures, int padding, int startWidth, int startHeight, int maximumSize)
    {
        // At least 1, since doubling 0 would never grow, and at most the maximum even if the start
        // is larger.
        var width = Math.Min(Math.Max(startWidth, 1), maximumSize);
        var height = Math.Min(Math.Max(startHeight, 1), maximumSize);
        var scale = 1f;
        var largest = 1;
        foreach (var texture in textures)
        {
            if (texture is not null)
            {
                largest = Math.Max(largest, Math.Max(texture.width, texture.height));
            }
        }
        while (true)
        {
            var slots = TryPack(textures, padding, width, height, scale);
            if (slots is not null)
            {
                return new Placement(width, height, slots);
            }
            if (width < maximumSize || height < maximumSize)
            {
                // Grow the shorter side first so the atlas stays close to square.
                if (width <= height && width < maximumSize)
                {
                    // From 64x64 the sizes run 128x64, 128x128, 256x128; the cap also handles a
                    // maximum that is not a doubling of the start.
                    width = Math.Min(width * 2, maximumSize);
                }
                else if (height < maximumSize)
                {
                    height = Math.Min(height * 2, maximumSize);
                }
                else
                {
                    width = Math.Min(width * 2, maximumSize);
                }
                continue;
            }
            if (scale * largest < 1f)
            {
                // Every input is down to one texel already; smaller scales change nothing.
                throw new ArgumentException($"{textures.Length} textures with padding {padding} do not fit in an atlas of at most {maximumSize}x{maximumSize}.");
            }
            // The atlas stays at its maximum from here on. With a largest side of 256, scales down
            // to 1/512 are tried before giving up.
            scale *= 0.5f;
        }
    }

    private static Slot[]? TryPack(Texture2D?[] textures, int padding, int width, int height, float scale)
    {
        var order = new int[textures.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        // Tallest first, so the first texture on a shelf sets its height and later ones fit under
        // it. Indices are sorted, not textures, so each slot can be stored at its input's place.
        Array.Sort(order, (a, b) => Size(textures[b], scale).H.CompareTo(Size(textures[a], scale).H));
        var slots = new Slot[textures.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = Size(textures[i], scale);
            if (w == 0 || h == 0)
            {
                continue;
            }
            if (w > width || h > height)
            {
                return null;
            }
            // Padding separates neighbours but is not needed at the edge. In a width of 256 with
            // padding 2, 100x100 textures land at x 0 and 102; the third would start at 204, so it
            // opens a shelf at y 102.
            if (x + w > width)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }
            if (y + h > height)
            {
                return null;
            }
            slots[i] = new Slot(x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }
        return slots;
    }

    private static (int W, int H) Size(Texture2D? texture, float scale)
    {
        if (texture is null || !texture)
        {
            return (0, 0);
        }
        // Fractions are cut off but a side keeps at least one texel: at scale 0.25 a width of 10
        // becomes 2, and 3 becomes 1.
        return (Math.Max(1, (int)(texture.width * scale)), Math.Max(1, (int)(texture.height * scale)));
    }
}
