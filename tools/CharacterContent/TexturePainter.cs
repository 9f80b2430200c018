/*
 * Computes each pixel from its coordinates alone, taking the base or accent colour by pattern name
 * and then darkening it slightly, so equal arguments give equal pixels.
 */
using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>Small procedural textures: a base colour with an accent pattern, so each part reads at a glance.</summary>
internal static class TexturePainter
{
    public const int Size = 64;

    public static Texture2D Paint(string name, Color32 baseColor, Color32 accent, string pattern)
    {
        var texture = new Texture2D(Size, Size, TextureFormat.RGBA32, mipChain: true) { name = name };
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // An unknown name gives the plain base colour. Integer division makes blocks: in
                // "stripes" rows 8 to 15 are accented and 16 to 23 are not. The range patterns
                // leave out their ends, so "band" covers rows 25 to 39.
                var accented = pattern switch
                {
                    "stripes" => (y / 8) % 2 == 1,
                    "band" => y is > 24 and < 40,
                    "checker" => ((x / 8) + (y / 8)) % 2 == 0,
                    "dots" => ((x % 16) - 8) * ((x % 16) - 8) + (((y % 16) - 8) * ((y % 16) - 8)) < 12,
                    "seams" => x % 16 == 0 || y % 32 == 0,
                    "face" => y is > 26 and < 34 && (x is > 8 and < 13 || x is > 18 and < 23),
                    _ => false,
                };
                // A little grain keeps flat faces from looking like plastic.
                var grain = (byte)(((x * 7) + (y * 13)) % 5);
                var c = accented ? accent : baseColor;
                pixels[(y * Size) + x] = new Color32(Sub(c.r, grain), Sub(c.g, grain), Sub(c.b, grain), 255);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The subtraction runs in int, so 3 - 4 gives -1 and is held at 0 instead of wrapping round to
    /// 255.
    /// </summary>
    private static byte Sub(byte value, byte amount) => (byte)Math.Max(0, value - amount);
}
