/*
 * Rasterises the emojis from code alone, with no image input. The shape helpers return tests that
 * say whether a point of the unit square is inside; All pairs them with colours as ordered layers,
 * and Draw paints those pixel by pixel, taking each layer's share from Coverage. Nothing is
 * cached, so each call to All redraws the whole set into new arrays. EmojiAtlasFiles.Build packs
 * those arrays as textures, and the names given here become the sprite names.
 */
using Tovra.Engine;

namespace Tovra.EmojiContent;

/// <summary>
/// Draws the default emojis: faces, a heart, a star, a coin and a bolt, each a square picture made of a few filled
/// shapes, with edges smoothed by sampling every pixel 4 × 4 times. Coordinates run from 0 to 1, y up.
/// </summary>
internal static class EmojiArt
{
    /// <summary>
    /// Edge of a picture in pixels; EmojiAtlasFiles sizes its textures by it, so array and texture
    /// agree at 48 × 48 = 2304 pixels.
    /// </summary>
    public const int Size = 48;
    private const int Samples = 4;

    private static readonly Color32 Face = new(255, 204, 51, 255);
    private static readonly Color32 FaceEdge = new(204, 138, 18, 255);
    private static readonly Color32 Ink = new(74, 45, 20, 255);
    private static readonly Color32 Mouth = new(150, 40, 40, 255);
    private static readonly Color32 Tongue = new(235, 100, 110, 255);
    private static readonly Color32 Tear = new(90, 170, 240, 255);
    private static readonly Color32 Red = new(230, 50, 70, 255);
    private static readonly Color32 Gold = new(255, 196, 40, 255);
    private static readonly Color32 GoldEdge = new(196, 128, 10, 255);

    /// <summary>Every emoji by its sprite name, in name order.</summary>
    public static IReadOnlyList<(string Name, Color32[] Pixels)> All() =>
    [
        ("bolt", Draw((Gold, Polygon((0.58f, 0.96f), (0.22f, 0.46f), (0.47f, 0.46f), (0.38f, 0.04f), (0.80f, 0.58f), (0.54f, 0.58f))))),
        ("coin", Draw((GoldEdge, Disc(0.5f, 0.5f, 0.46f)), (Gold, Disc(0.5f, 0.5f, 0.38f)), (GoldEdge, Bar(0.5f, 0.3f, 0.5f, 0.7f, 0.06f)))),
        ("heart", Draw((Red, Heart()))),
        ("laugh", Draw([.. FaceLayers(), (Ink, Arc(0.34f, 0.60f, 0.07f, 0.025f, 0f, 180f)), (Ink, Arc(0.66f, 0.60f, 0.07f, 0.025f, 0f, 180f)),
            (Mouth, HalfDisc(0.5f, 0.42f, 0.24f)), (Tongue, And(Disc(0.5f, 0.24f, 0.11f), HalfDisc(0.5f, 0.42f, 0.24f)))])),
        ("sad", Draw([.. FaceLayers(), (Ink, Disc(0.35f, 0.60f, 0.055f)), (Ink, Disc(0.65f, 0.60f, 0.055f)),
            (Ink, Arc(0.5f, 0.18f, 0.2f, 0.03f, 40f, 140f)), (Tear, Drop(0.28f, 0.47f, 0.06f))])),
        ("smile", Draw([.. FaceLayers(), (Ink, Disc(0.35f, 0.60f, 0.055f)), (Ink, Disc(0.65f, 0.60f, 0.055f)),
            (Ink, Arc(0.5f, 0.52f, 0.24f, 0.03f, 210f, 330f))])),
        ("star", Draw((GoldEdge, Star(0.5f, 0.48f, 0.48f, 0.2f)), (Gold, Star(0.5f, 0.48f, 0.38f, 0.16f)))),
        ("wink", Draw([.. FaceLayers(), (Ink, Disc(0.35f, 0.60f, 0.055f)), (Ink, Bar(0.58f, 0.60f, 0.72f, 0.60f, 0.03f)),
            (Ink, Arc(0.5f, 0.52f, 0.24f, 0.03f, 210f, 330f))])),
    ];

    /// <summary>
    /// Must come first in a layer list, since the opaque discs would hide features painted earlier.
    /// The rim shows only between radii 0.42 and 0.47, about 2.4 pixels.
    /// </summary>
    private static (Color32, Func<float, float, bool>)[] FaceLayers() =>
        [(FaceEdge, Disc(0.5f, 0.5f, 0.47f)), (Face, Disc(0.5f, 0.5f, 0.42f))];

    /// <summary>The picture, bottom row first, each layer painted over the ones before it.</summary>
    private static Color32[] Draw(params (Color32 Colour, Func<float, float, bool> Inside)[] layers)
    {
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Colour runs from 0 to 255 but alpha from 0 to 1, which is why only alpha is
                // scaled when the pixel is stored.
                var (r, g, b, a) = (0f, 0f, 0f, 0f);
                foreach (var (colour, inside) in layers)
                {
                    var cover = Coverage(inside, x, y);
                    // Skipping an empty layer also keeps outA above zero, so the divisions below
                    // cannot become 0/0 on a still transparent pixel.
                    if (cover <= 0f)
                    {
                        continue;
                    }
                    // Straight alpha, "over": the new layer's share of the pixel is its coverage.
                    var outA = cover + (a * (1f - cover));
                    // Dividing by outA keeps edges from darkening: half cover on an empty pixel
                    // gives the full colour at alpha 0.5. A second half-covering layer makes outA
                    // 0.75 and takes 0.5/0.75, two thirds, of the colour. The layer colour's own
                    // alpha is not read.
                    r = ((colour.r * cover) + (r * a * (1f - cover))) / outA;
                    g = ((colour.g * cover) + (g * a * (1f - cover))) / outA;
                    b = ((colour.b * cover) + (b * a * (1f - cover))) / outA;
                    // Set last, because the three channels above still need the alpha from before
                    // this layer.
                    a = outA;
                }
                pixels[(y * Size) + x] = new Color32((byte)MathF.Round(r), (byte)MathF.Round(g), (byte)MathF.Round(b), (byte)MathF.Round(a * 255f));
            }
        }
        return pixels;
    }

    /// <summary>
    /// Counts hits at the centres of a 4 × 4 grid, 0.125, 0.375, 0.625 and 0.875 of the way across
    /// the pixel, so the result moves in steps of 1/16.
    /// </summary>
    private static float Coverage(Func<float, float, bool> inside, int x, int y)
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                hits += inside((x + ((sx + 0.5f) / Samples)) / Size, (y + ((sy + 0.5f) / Samples)) / Size) ? 1 : 0;
            }
        }
        return hits / (float)(Samples * Samples);
    }

    private static Func<float, float, bool> Disc(float cx, float cy, float r) => (x, y) => Square(x - cx) + Square(y - cy) <= r * r;

    /// <summary>
    /// The lower half, flat side up: the open mouth of "laugh".
    /// </summary>
    private static Func<float, float, bool> HalfDisc(float cx, float cy, float r) => (x, y) => y <= cy && Disc(cx, cy, r)(x, y);

    private static Func<float, float, bool> And(Func<float, float, bool> a, Func<float, float, bool> b) => (x, y) => a(x, y) && b(x, y);

    /// <summary>A band of <paramref name="halfWidth"/> either side of a circle, between two angles (degrees, counter-clockwise from +x).</summary>
    private static Func<float, float, bool> Arc(float cx, float cy, float r, float halfWidth, float from, float to) => (x, y) =>
    {
        var d = MathF.Sqrt(Square(x - cx) + Square(y - cy));
        var angle = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI;
        // Atan2 gives -180 to 180, so negative angles move up a turn: straight down is -90 and
        // becomes 270, inside the smile's 210 to 330. Callers need from <= to within 0 to 360; a
        // band across +x has to be split in two.
        angle = angle < 0f ? angle + 360f : angle;
        return MathF.Abs(d - r) <= halfWidth && angle >= from && angle <= to;
    };

    /// <summary>A line from (x0, y0) to (x1, y1) with round ends.</summary>
    private static Func<float, float, bool> Bar(float x0, float y0, float x1, float y1, float halfWidth) => (x, y) =>
    {
        var (dx, dy) = (x1 - x0, y1 - y0);
        // Nearest point on the line as a fraction of its length; the clamp to 0..1 makes the round
        // ends. The two ends must differ, or this is 0/0.
        var t = Math.Clamp((((x - x0) * dx) + ((y - y0) * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        return Square(x - (x0 + (t * dx))) + Square(y - (y0 + (t * dy))) <= halfWidth * halfWidth;
    };

    /// <summary>A tear: a disc with a point above it.</summary>
    private static Func<float, float, bool> Drop(float cx, float cy, float r) =>
        (x, y) => Disc(cx, cy, r)(x, y) || Polygon((cx - (r * 0.9f), cy + (r * 0.4f)), (cx + (r * 0.9f), cy + (r * 0.4f)), (cx, cy + (r * 2.4f)))(x, y);

    /// <summary>
    /// The triangle's upper corners lie just inside the discs (about 0.199 from the centre, radius
    /// 0.21), so they do not stick out.
    /// </summary>
    private static Func<float, float, bool> Heart() =>
        (x, y) => Disc(0.31f, 0.64f, 0.21f)(x, y) || Disc(0.69f, 0.64f, 0.21f)(x, y) || Polygon((0.12f, 0.58f), (0.88f, 0.58f), (0.5f, 0.1f))(x, y);

    private static Func<float, float, bool> Star(float cx, float cy, float outer, float inner)
    {
        var points = new (float, float)[10];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Ten corners 36 degrees apart, starting with an outer tip at the top (90) and then an
            // inner one at 126.
            var angle = (90f + (i * 36f)) * MathF.PI / 180f;
            points[i] = (cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }
        return Polygon(points);
    }

    /// <summary>Inside a closed polygon (even-odd rule).</summary>
    private static Func<float, float, bool> Polygon(params (float X, float Y)[] corners) => (x, y) =>
    {
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var (xi, yi) = corners[i];
            var (xj, yj) = corners[j];
            // Counts edges crossed by a ray towards +x. The first test drops horizontal edges, so
            // yj - yi is not zero, and counts a shared corner once. For the heart's triangle at
            // (0.5, 0.5) the edges cross at x = 0.18 and 0.82; only the second lies to the right,
            // so the point is inside.
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }
        return inside;
    };

    private static float Square(float v) => v * v;
}
