using Raylib_cs;
using Tovra.Engine;
using Texture2D = Raylib_cs.Texture2D;

namespace Tovra.Render.Fonts;

/// <summary>
/// The one place text gets its glyphs, for the engine UI and the widget toolkit alike. Layout reads the font
/// files' own metrics (advances, line boxes), so text lays out the same with a window and without one. With a
/// window the glyphs are also rasterised, each face at the next size step up, onto pages that only grow: a glyph
/// is rasterised the first time text asks for it and keeps its place, so nothing laid out before has to print
/// again. Page textures reach the GPU in <see cref="UploadPages"/>, before a pass draws.
/// </summary>
public sealed unsafe class GlyphService : IDisposable
{
    /// <summary>Blank pixels around every glyph on a page, so bilinear filtering never reaches a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>Line advance per pixel of font size (the rasteriser fits ascent to descent into the size).</summary>
    public const float LineHeightFactor = 1.08f;

    /// <summary>Raster sizes; text is drawn from the next size up and scaled down.</summary>
    private static readonly int[] SizeSteps = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly List<GlyphPage> pages = [];
    private readonly Dictionary<long, int> openPage = [];
    private readonly Dictionary<long, PlacedGlyph> placed = [];
    private readonly Dictionary<long, List<int>> pending = [];
    private readonly HashSet<long> failedSizes = [];

    public GlyphService(FontLibrary fonts, bool rasterise)
    {
        Fonts = fonts;
        Rasterises = rasterise;
    }

    public FontLibrary Fonts { get; }

    /// <summary>True with a window: glyphs get pixels on pages; false headless, where only the metrics count.</summary>
    public bool Rasterises { get; }

    public int PageCount => pages.Count;

    /// <summary>Glyphs rasterised so far.</summary>
    public int GlyphCount => placed.Count;

    private float ReferenceHeight => Fonts.FaceCount > 0 && Fonts[0] is { } first ? first.HeightPerEm : 1f;

    public static float LineHeight(float pixelSize, float lineSpacing = 1f) => pixelSize * LineHeightFactor * lineSpacing;

    public int FaceFor(int codepoint) => Fonts.FaceFor(codepoint);

    /// <summary>Reads the first face (the Latin one nearly all text starts with) ahead of the first text.</summary>
    public void Prepare() => Fonts.FaceFor('A');

    /// <summary>How far the pen moves for the character at <paramref name="pixelSize"/>: from the font file, the same with or without a window.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var face = Fonts.FaceFor(codepoint);
        return face < 0 ? pixelSize * 0.5f : Fonts[face]!.AdvancePerEm(codepoint) * pixelSize / ReferenceHeight;
    }

    /// <summary>Asks for the character's glyph at the size; it is rasterised with the others asked for by <see cref="RasterisePending"/> or the first <see cref="TryGetGlyph"/>.</summary>
    public void Request(int codepoint, float pixelSize)
    {
        if (!Rasterises || codepoint is '\n' or '\r')
        {
            return;
        }
        var face = Fonts.FaceFor(codepoint);
        if (face < 0)
        {
            return;
        }
        var step = Step(FaceSize(face, pixelSize));
        if (placed.ContainsKey(GlyphKey(face, step, codepoint)))
        {
            return;
        }
        var size = SizeKey(face, step);
        if (!pending.TryGetValue(size, out var list))
        {
            list = [];
            pending.Add(size, list);
        }
        if (!list.Contains(codepoint))
        {
            list.Add(codepoint);
        }
    }

    /// <summary>Asks for every character of <paramref name="text"/>.</summary>
    public void Request(ReadOnlySpan<char> text, float pixelSize)
    {
        for (var i = 0; i < text.Length;)
        {
            Request(NextCodepoint(text, ref i), pixelSize);
        }
    }

    /// <summary>Rasterises everything asked for; no GPU needed (the pages are sent by <see cref="UploadPages"/>).</summary>
    public void RasterisePending()
    {
        foreach (var (size, list) in pending)
        {
            if (list.Count > 0)
            {
                Rasterise((int)(size >> 32), (int)(size & 0xFFFFFFFF), list);
                list.Clear();
            }
        }
    }

    /// <summary>Sends the pages that changed to the GPU; call inside the window's frame, before drawing text.</summary>
    public void UploadPages()
    {
        foreach (var page in pages)
        {
            page.Upload();
        }
    }

    /// <summary>
    /// The character's glyph at the size, its box relative to the pen on the line's top edge (y down), false when no
    /// face has it. With a window the glyph is rasterised now if it was not yet; without one the box is the advance
    /// wide and the size tall, on no page.
    /// </summary>
    public bool TryGetGlyph(int codepoint, float pixelSize, out GlyphQuad glyph)
    {
        glyph = default;
        var face = Fonts.FaceFor(codepoint);
        if (face < 0)
        {
            return false;
        }
        glyph.Advance = Advance(codepoint, pixelSize);
        glyph.Page = -1;
        if (!Rasterises)
        {
            glyph.Width = glyph.Advance;
            glyph.Height = pixelSize;
            return true;
        }
        var faceSize = FaceSize(face, pixelSize);
        var step = Step(faceSize);
        var key = GlyphKey(face, step, codepoint);
        if (!placed.TryGetValue(key, out var found))
        {
            Request(codepoint, pixelSize);
            RasterisePending();
            if (!placed.TryGetValue(key, out found))
            {
                return true;
            }
        }
        if (found.Page < 0)
        {
            return true;
        }
        var scale = faceSize / step;
        glyph.Page = found.Page;
        glyph.Source = new Rectangle(found.X - Padding, found.Y - Padding, found.Width + (2 * Padding), found.Height + (2 * Padding));
        glyph.X = (found.OffsetX - Padding) * scale;
        glyph.Top = BaselineShift(face, pixelSize) + ((found.OffsetY - Padding) * scale);
        glyph.Width = glyph.Source.Width * scale;
        glyph.Height = glyph.Source.Height * scale;
        glyph.HasInk = found.Width > 0 && found.Height > 0;
        return true;
    }

    public Texture2D PageTexture(int page) => pages[page].Texture;

    /// <summary>The side of page <paramref name="page"/> in pixels (texture coordinates are a glyph's source over it).</summary>
    public int PageSide(int page) => pages[page].Side;

    public void Dispose()
    {
        foreach (var page in pages)
        {
            page.Dispose();
        }
        pages.Clear();
        openPage.Clear();
        placed.Clear();
        pending.Clear();
    }

    internal static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
        {
            consumed = Math.Max(consumed, 1);
            rune = System.Text.Rune.ReplacementChar;
        }
        i += consumed;
        return rune.Value;
    }

    private void Rasterise(int face, int step, List<int> codepoints)
    {
        var font = Fonts[face]!;
        var size = SizeKey(face, step);
        var list = codepoints.ToArray();
        GlyphInfo* raster = null;
        if (!failedSizes.Contains(size))
        {
            fixed (byte* data = font.Data)
            fixed (int* chars = list)
            {
                raster = Raylib.LoadFontData(data, font.Data.Length, step, chars, list.Length, FontType.Default);
            }
        }
        if (raster == null)
        {
            if (failedSizes.Add(size))
            {
                Log.Warning($"UI font {font.Path} could not be rasterised at {step} px.");
            }
            foreach (var cp in list)
            {
                placed[GlyphKey(face, step, cp)] = new PlacedGlyph(-1, 0, 0, 0, 0, 0, 0);
            }
            return;
        }
        try
        {
            // Tallest first, so shelves waste little room.
            var order = new int[list.Length];
            for (var i = 0; i < order.Length; i++)
            {
                order[i] = i;
            }
            Array.Sort(order, (a, b) => raster[b].Image.Height != raster[a].Image.Height ? raster[b].Image.Height.CompareTo(raster[a].Image.Height) : a.CompareTo(b));
            foreach (var i in order)
            {
                Place(face, step, list[i], raster[i]);
            }
        }
        finally
        {
            Raylib.UnloadFontData(raster, list.Length);
        }
    }

    private void Place(int face, int step, int codepoint, GlyphInfo info)
    {
        var image = info.Image;
        var coverage = image.Format == PixelFormat.UncompressedGrayscale ? (byte*)image.Data : null;
        var width = coverage == null ? 0 : image.Width;
        var height = coverage == null ? 0 : image.Height;
        var size = SizeKey(face, step);
        var index = openPage.GetValueOrDefault(size, -1);
        int x = 0, y = 0;
        if (index < 0 || !pages[index].TryAdd(coverage, width, height, Padding, out x, out y))
        {
            var page = new GlyphPage(PageSideFor(step));
            if (!page.TryAdd(coverage, width, height, Padding, out x, out y))
            {
                Log.Warning($"UI font {Fonts[face]!.Path}: U+{codepoint:X4} at {step} px does not fit a glyph page and is not drawn.");
                placed[GlyphKey(face, step, codepoint)] = new PlacedGlyph(-1, 0, 0, 0, 0, 0, 0);
                return;
            }
            index = pages.Count;
            pages.Add(page);
            openPage[size] = index;
        }
        placed[GlyphKey(face, step, codepoint)] = new PlacedGlyph(index, x, y, width, height, info.OffsetX, info.OffsetY);
    }

    /// <summary>
    /// The rasteriser size that gives face <paramref name="face"/> the same em as the first face at
    /// <paramref name="pixelSize"/>: faces with tall line boxes (Arabic) would otherwise come out small.
    /// </summary>
    private float FaceSize(int face, float pixelSize) => face == 0 ? pixelSize : pixelSize * Fonts[face]!.HeightPerEm / ReferenceHeight;

    /// <summary>Moves a face's glyphs down so its baseline meets the first face's baseline.</summary>
    private float BaselineShift(int face, float pixelSize)
    {
        if (face == 0 || Fonts[0] is not { } reference)
        {
            return 0f;
        }
        return pixelSize / reference.HeightPerEm * (reference.AscentPerEm - Fonts[face]!.AscentPerEm);
    }

    private static int PageSideFor(int step) => step <= 24 ? 512 : step <= 64 ? 1024 : 2048;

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

    private static long SizeKey(int face, int step) => ((long)face << 32) | (uint)step;

    private static long GlyphKey(int face, int step, int codepoint) => ((long)face << 40) | ((long)step << 24) | (uint)codepoint;

    private readonly record struct PlacedGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
}

/// <summary>
/// A glyph as text draws it at one size: its box relative to the pen on the line's top edge (pixels, y down),
/// the pen's advance, and where its pixels are (<see cref="Source"/> on page <see cref="Page"/>, -1 for none).
/// </summary>
public struct GlyphQuad
{
    public float X;
    public float Top;
    public float Width;
    public float Height;
    public float Advance;
    public int Page;
    public Rectangle Source;
    public bool HasInk;
}
