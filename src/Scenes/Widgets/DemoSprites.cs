/*
 * Computes small textures from formulas and packs them into one atlas for the widget demo. Atlas
 * names each texture and passes the lists, with slice borders, to the packer; Paint runs a
 * per-pixel function over a texture, and the shape methods are such functions. Rows run from the
 * bottom up, so a larger y is higher in the picture. The shape formulas carry the pixel size they
 * are painted at, so a size in Atlas and its formula change together.
 */
using Tovra.Engine;
using Tovra.Widgets;

namespace Tovra.Scenes.Widgets;

/// <summary>The demo atlas, drawn pixel by pixel in code (no art is downloaded): shapes with soft edges.</summary>
internal static class DemoSprites
{
    public static UIAtlas Atlas()
    {
        var names = new List<string>();
        var textures = new List<Texture2D>();
        // Adds to both lists at once, because only the shared index ties a name to its texture.
        void Add(string name, Texture2D t)
        {
            names.Add(name);
            textures.Add(t);
        }
        Add("white", Paint(8, 8, (_, _) => new Color(1f, 1f, 1f, 1f)));
        Add("button", Paint(48, 48, (x, y) => RoundedRect(x, y, 48, 48, 12f, new Color(0.25f, 0.55f, 0.95f, 1f), new Color(0.9f, 0.95f, 1f, 1f))));
        Add("frame", Paint(32, 32, (x, y) => x < 6 || y < 6 || x > 25 || y > 25 ? new Color(0.95f, 0.75f, 0.2f, 1f) : new Color(0.3f, 0.2f, 0.1f, 1f)));
        // Checks of 8 pixels make a 2 x 2 pattern in 16, so copies laid side by side continue it
        // without a seam.
        Add("tile", Paint(16, 16, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.85f, 0.3f, 0.6f, 1f) : new Color(0.95f, 0.9f, 0.95f, 1f)));
        Add("circle", Disc(64, new Color(1f, 1f, 1f, 1f)));
        Add("star", Paint(64, 64, Star));
        Add("smile", Paint(32, 32, Smile));
        Add("heart", Paint(32, 32, Heart));
        Add("tilebox", Paint(48, 48, TileBox));
        // Borders keep the corners whole when a sprite is sliced: 14 holds the button's corner
        // radius of 12, 8 holds the frame's 6-pixel rim, and 12 matches the bands in TileBox.
        var borders = new Dictionary<string, int[]> { ["button"] = [14, 14, 14, 14], ["frame"] = [8, 8, 8, 8], ["tilebox"] = [12, 12, 12, 12] };
        return UIAtlasLoader.Pack("Demo", textures, names, borders);
    }

    /// <summary>A white disc on transparency, for masks.</summary>
    public static Texture2D Disc(int size, Color c) => Paint(size, size, (x, y) =>
    {
        var r = size * 0.5f;
        var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
        // Alpha falls from 1 to 0 over the last pixel: for size 64, r is 32, so a distance of 31.5
        // gives 0.5.
        return new Color(c.r, c.g, c.b, c.a * Mathf.Clamp01(r - d));
    });

    public static Texture2D Solid(int w, int h, Color c) => Paint(w, h, (_, _) => c);

    private static Texture2D Paint(int w, int h, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(w, h) { wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                pixels[(y * w) + x] = pixel(x, y);
            }
        }
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    private static Color RoundedRect(int x, int y, int w, int h, float radius, Color fill, Color rim)
    {
        // Clamping finds the nearest point of the rectangle inset by the radius, so one distance
        // serves sides and corners. For the 48-pixel button, x = 0 at mid-height gives d = 11.5
        // and alpha 0.5, while pixel (0, 0) gives about 16.3 and alpha 0. The radius must not
        // exceed half of either side.
        var cx = Mathf.Clamp(x + 0.5f, radius, w - radius);
        var cy = Mathf.Clamp(y + 0.5f, radius, h - radius);
        var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
        var alpha = Mathf.Clamp01(radius - d);
        var c = d > radius - 3f ? rim : Color.Lerp(fill * 0.8f, fill, y / (float)h);
        return new Color(c.r, c.g, c.b, alpha);
    }

    private static Color Star(int x, int y)
    {
        var px = x + 0.5f - 32f;
        var py = y + 0.5f - 32f;
        var angle = MathF.Atan2(py, px);
        var radius = MathF.Sqrt((px * px) + (py * py));
        // The edge swings between 14 and 24 pixels from the centre, five times a turn. Straight up
        // the cosine is 1, which gives a point at 24; straight down it is -1, a notch at 14.
        var edge = 14f + (10f * (0.5f + (0.5f * MathF.Cos(5f * (angle - (MathF.PI / 2f))))));
        return new Color(1f, 0.85f, 0.2f, Mathf.Clamp01(edge - radius));
    }

    private static Color Smile(int x, int y)
    {
        var px = x + 0.5f - 16f;
        var py = y + 0.5f - 16f;
        var d = MathF.Sqrt((px * px) + (py * py));
        var a = Mathf.Clamp01(15f - d);
        // The inner Abs folds left onto right, so one test makes both eyes, each centred 5 pixels
        // from the middle.
        var eye = MathF.Abs(MathF.Abs(px) - 5f) < 2f && py > 2f && py < 7f;
        var mouth = d > 7f && d < 10f && py < -3f;
        return eye || mouth ? new Color(0.3f, 0.15f, 0f, a) : new Color(1f, 0.85f, 0.1f, a);
    }

    /// <summary>
    /// 48 × 48 with borders of 12: striped sides and a dot in the 24 × 24 centre, so an advanced sprite shows
    /// whether its sides and centre tile (many stripes and dots) or stretch (a few wide ones).
    /// </summary>
    private static Color TileBox(int x, int y)
    {
        var insideX = x is >= 12 and < 36;
        var insideY = y is >= 12 and < 36;
        if (insideX && insideY)
        {
            var dx = x + 0.5f - 24f;
            var dy = y + 0.5f - 24f;
            var dot = Mathf.Clamp01(7f - MathF.Sqrt((dx * dx) + (dy * dy)));
            return Color.Lerp(new Color(0.12f, 0.18f, 0.35f, 1f), new Color(1f, 0.45f, 0.7f, 1f), dot);
        }
        // Corners plain; along each side a stripe every 6 pixels.
        var along = insideY ? y : x;
        // Pixels 12 to 17 and 24 to 29 are light, the six after each are not, so the 24-pixel side
        // holds two full periods and tiles without a break. The inside test comes first and rules
        // out the corners.
        var stripe = (insideX || insideY) && ((along - 12) / 6) % 2 == 0;
        return stripe ? new Color(0.95f, 0.95f, 1f, 1f) : new Color(0.2f, 0.75f, 0.8f, 1f);
    }

    private static Color Heart(int x, int y)
    {
        var px = (x + 0.5f - 16f) / 13f;
        var py = (y + 0.5f - 14f) / 13f;
        // Zero or less is inside the heart curve. On the middle column that means py from -1 to 1,
        // or heights 1 to 27. The edge is hard, with no alpha ramp.
        var f = MathF.Pow((px * px) + (py * py) - 1f, 3f) - (px * px * py * py * py);
        return new Color(0.9f, 0.15f, 0.25f, f <= 0f ? 1f : 0f);
    }
}
