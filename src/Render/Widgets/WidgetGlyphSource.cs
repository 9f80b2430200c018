using Tovra.Render.Ui;
using Tovra.Widgets;
using RTexture = Raylib_cs.Texture2D;

namespace Tovra.Render.Widgets;

/// <summary>
/// The labels' glyphs from the engine UI's font chain: one glyph atlas per face and size step, rasterised
/// before the frame is drawn. A glyph's u coordinate carries its page (atlas) as whole multiples of
/// <see cref="PageStride"/>, so a label batch that mixes scripts still knows each quad's texture.
/// </summary>
internal sealed class WidgetGlyphSource : IUIGlyphSource, IDisposable
{
    public const float PageStride = 2f;

    private static readonly int[] SizeSteps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];
    private readonly FontLibrary library;
    private readonly Dictionary<long, int> pageOf = [];
    private readonly List<GlyphAtlas> pages = [];

    public WidgetGlyphSource(FontLibrary library)
    {
        this.library = library;
    }

    public int PageCount => pages.Count;

    public void RequestCharacters(string text, int size)
    {
        for (var i = 0; i < text.Length;)
        {
            var cp = Next(text, ref i);
            if (cp is '\n' or '\r')
            {
                continue;
            }
            var face = library.FaceFor(cp);
            if (face >= 0)
            {
                Page(face, size, out _).Request(cp);
            }
        }
    }

    /// <summary>Rasterises what was asked for; true when a page texture changed (every label must print again).</summary>
    public bool RebuildPending()
    {
        var any = false;
        foreach (var page in pages)
        {
            if (page.NeedsRebuild)
            {
                page.Rebuild();
                any = true;
            }
        }
        return any;
    }

    public bool TryGetGlyph(int codepoint, int size, out UIGlyph glyph)
    {
        glyph = default;
        var face = library.FaceFor(codepoint);
        if (face < 0)
        {
            return false;
        }
        var atlas = Page(face, size, out var index);
        var faceSize = FaceSize(face, size);
        var scale = faceSize / atlas.PixelSize;
        if (!atlas.TryGetGlyph(codepoint, out var source, out var info))
        {
            // Asked for but not rasterised yet: it takes room now and prints after the rebuild.
            glyph.advance = size * 0.5f;
            return true;
        }
        var padding = GlyphAtlas.Padding;
        float x = source.X - padding, y = source.Y - padding, w = source.Width + (2 * padding), h = source.Height + (2 * padding);
        var top = -(BaselineShift(face, size) + ((info.OffsetY - padding) * scale));
        glyph.x0 = (info.OffsetX - padding) * scale;
        glyph.x1 = glyph.x0 + (w * scale);
        glyph.y1 = top;
        glyph.y0 = top - (h * scale);
        glyph.advance = (info.AdvanceX != 0 ? info.AdvanceX : source.Width) * scale;
        var tw = (float)atlas.Texture.Width;
        var th = (float)atlas.Texture.Height;
        var shift = index * PageStride;
        glyph.uvBottomLeft = new Tovra.Engine.Vector2(shift + (x / tw), (y + h) / th);
        glyph.uvTopRight = new Tovra.Engine.Vector2(shift + ((x + w) / tw), y / th);
        glyph.page = index;
        return true;
    }

    public float LineHeight(int size) => size * 1.08f;

    public RTexture PageTexture(int page) => pages[page].Texture;

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        pageOf.Clear();
    }

    private GlyphAtlas Page(int face, int size, out int index)
    {
        var step = Step(FaceSize(face, size));
        var key = ((long)face << 32) | (uint)step;
        if (!pageOf.TryGetValue(key, out index))
        {
            index = pages.Count;
            pages.Add(new GlyphAtlas(library[face], step));
            pageOf.Add(key, index);
        }
        return pages[index];
    }

    /// <summary>The size that gives a face the em of the first face (tall Arabic line boxes would come out small).</summary>
    private float FaceSize(int face, float pixelSize) => face == 0 ? pixelSize : pixelSize * library[face].HeightPerEm / library[0].HeightPerEm;

    private float BaselineShift(int face, float pixelSize)
    {
        if (face == 0)
        {
            return 0f;
        }
        var reference = library[0];
        return pixelSize / reference.HeightPerEm * (reference.AscentPerEm - library[face].AscentPerEm);
    }

    private static int Step(float pixelSize)
    {
        foreach (var step in SizeSteps)
        {
            if (step >= pixelSize)
            {
                return step;
            }
        }
        return SizeSteps[^1];
    }

    private static int Next(string text, ref int i)
    {
        if (System.Text.Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
        {
            consumed = Math.Max(consumed, 1);
            rune = System.Text.Rune.ReplacementChar;
        }
        i += consumed;
        return rune.Value;
    }
}
