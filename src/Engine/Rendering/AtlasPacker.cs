namespace Tovra.Engine;

/// <summary>Fits textures into an atlas with the <see cref="ShelfPacker"/>, scaling them all down by halves when even the largest atlas is too small.</summary>
internal static class AtlasPacker
{
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    public sealed record Placement(int Width, int Height, Slot[] Slots);

    public static Placement Pack(Texture2D?[] textures, int padding, int startWidth, int startHeight, int maximumSize)
    {
        var largest = 1;
        foreach (var texture in textures)
        {
            if (texture is not null && texture)
            {
                largest = Math.Max(largest, Math.Max(texture.width, texture.height));
            }
        }
        var sizes = new (int Width, int Height)[textures.Length];
        var places = new (int X, int Y)[textures.Length];
        var scale = 1f;
        while (true)
        {
            for (var i = 0; i < textures.Length; i++)
            {
                sizes[i] = Size(textures[i], scale);
            }
            var (width, height) = ShelfPacker.Pack(sizes, padding, startWidth, startHeight, maximumSize, places);
            if (width > 0)
            {
                var slots = new Slot[textures.Length];
                for (var i = 0; i < slots.Length; i++)
                {
                    slots[i] = new Slot(places[i].X, places[i].Y, sizes[i].Width, sizes[i].Height);
                }
                return new Placement(width, height, slots);
            }
            if (scale * largest < 1f)
            {
                // Every input is down to one texel already; smaller scales change nothing.
                throw new ArgumentException($"{textures.Length} textures with padding {padding} do not fit in an atlas of at most {maximumSize}x{maximumSize}.");
            }
            scale *= 0.5f;
            // The atlas is as large as it gets now; only the scale changes from here.
            (startWidth, startHeight) = (maximumSize, maximumSize);
        }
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
