using Raylib_cs;
using Tovra.Engine;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Tovra.Render.Fonts;

/// <summary>
/// One texture of glyphs of one face at one pixel size. It fills as text asks for characters, and a glyph once
/// placed never moves, so what was laid out with it stays right; a full page is followed by a new one. The
/// pixels are kept here (white, coverage as alpha) and sent to the GPU before the next draw that needs them.
/// </summary>
internal sealed unsafe class GlyphPage : IDisposable
{
    private readonly byte[] pixels;
    private readonly ShelfPacker packer;
    private Texture2D texture;
    private bool dirty;

    public GlyphPage(int side)
    {
        Side = side;
        pixels = new byte[side * side * 2];
        packer = new ShelfPacker(side, side);
    }

    public int Side { get; }

    public Texture2D Texture => texture;

    /// <summary>The page's pixels changed since the GPU copy was made.</summary>
    public bool Dirty => dirty;

    public int GlyphCount { get; private set; }

    /// <summary>Copies a glyph's coverage (<paramref name="width"/> × <paramref name="height"/> bytes) onto the page with blank pixels round it; false when the page is full.</summary>
    public bool TryAdd(byte* coverage, int width, int height, int padding, out int x, out int y)
    {
        if (!packer.TryPlace(width + (2 * padding), height + (2 * padding), out x, out y))
        {
            return false;
        }
        x += padding;
        y += padding;
        for (var row = 0; row < height && coverage != null; row++)
        {
            var target = (((y + row) * Side) + x) * 2;
            for (var col = 0; col < width; col++)
            {
                pixels[target + (col * 2)] = 255;
                pixels[target + (col * 2) + 1] = coverage[(row * width) + col];
            }
        }
        GlyphCount++;
        dirty = true;
        return true;
    }

    /// <summary>Makes or refreshes the GPU copy; needs the window's GL context.</summary>
    public void Upload()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        fixed (byte* data = pixels)
        {
            if (texture.Id == 0)
            {
                var image = new Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                return;
            }
            Raylib.UpdateTexture(texture, data);
        }
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }
    }
}
