using System.Runtime.InteropServices;
using Raylib_cs;
using Log = Tovra.Engine.Log;

namespace Tovra.Render.Ui;

/// <summary>
/// The glyphs of one face at one pixel size, rasterised into one texture. Characters are asked for as
/// text needs them; the atlas is rebuilt with the grown character list before the next draw, so a
/// steady frame neither rasterises nor allocates. The glyphs are packed here rather than by the
/// rasteriser, whose texture is sized from an estimate that large sizes and tall glyphs overflow
/// (it then drops the last characters); this texture grows until every glyph fits.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Blank pixels around every glyph, so bilinear filtering never reaches a neighbour.</summary>
    public const int Padding = 4;

    /// <summary>The largest texture side asked of the GPU (common desktop GPUs offer at least this).</summary>
    internal const int MaximumSide = 8192;

    private const int MinimumSide = 64;

    private readonly FontFace face;
    private readonly List<int> characters = [];
    private readonly HashSet<int> wanted = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private Rectangle[] recs = [];
    private GlyphInfo[] glyphs = [];
    private Texture2D texture;
    private bool loaded;

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        this.face = face;
        PixelSize = pixelSize;
    }

    public int PixelSize { get; }

    public bool NeedsRebuild { get; private set; }

    public Texture2D Texture => texture;

    public int CharacterCount => characters.Count;

    /// <summary>Characters asked for that the last rebuild could not place (the texture would pass <see cref="MaximumSide"/>).</summary>
    public int Unplaced { get; private set; }

    public void Request(int codepoint)
    {
        if (wanted.Add(codepoint))
        {
            characters.Add(codepoint);
            NeedsRebuild = true;
        }
    }

    public bool Contains(int codepoint) => loaded && glyphIndex.ContainsKey(codepoint);

    public void Rebuild()
    {
        if (!NeedsRebuild)
        {
            return;
        }
        NeedsRebuild = false;
        Unload();
        glyphIndex.Clear();
        var codepoints = characters.ToArray();
        GlyphInfo* raster;
        fixed (byte* data = face.Data)
        fixed (int* list = codepoints)
        {
            raster = Raylib.LoadFontData(data, face.Data.Length, PixelSize, list, codepoints.Length, FontType.Default);
        }
        if (raster == null)
        {
            Log.Warning($"UI font {face.Path} could not be rasterised at {PixelSize} px.");
            return;
        }
        try
        {
            Pack(raster, codepoints.Length);
        }
        finally
        {
            Raylib.UnloadFontData(raster, codepoints.Length);
        }
    }

    /// <summary>Where the glyph sits in the texture and how it is placed on the line, at the atlas size.</summary>
    public bool TryGetGlyph(int codepoint, out Rectangle source, out GlyphInfo info)
    {
        if (loaded && glyphIndex.TryGetValue(codepoint, out var index))
        {
            source = recs[index];
            info = glyphs[index];
            return true;
        }
        source = default;
        info = default;
        return false;
    }

    public void Dispose() => Unload();

    /// <summary>
    /// Places the glyphs with <see cref="Tovra.Engine.ShelfPacker"/>, each with <see cref="Padding"/> blank pixels round it: the
    /// page starts at the square root of the glyphs' area (half as tall as wide) and grows until every glyph has a
    /// place. Returns (0, 0) when they do not fit a page of <see cref="MaximumSide"/>.
    /// </summary>
    internal static (int Width, int Height) Layout(ReadOnlySpan<(int Width, int Height)> sizes, Span<(int X, int Y)> places)
    {
        long area = 0;
        var widest = 0;
        var padded = new (int Width, int Height)[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            padded[i] = (sizes[i].Width + (2 * Padding), sizes[i].Height + (2 * Padding));
            area += (long)padded[i].Width * padded[i].Height;
            widest = Math.Max(widest, padded[i].Width);
        }
        var width = MinimumSide;
        while (width < MaximumSide && (width < widest || (long)width * width < area))
        {
            width *= 2;
        }
        var size = Tovra.Engine.ShelfPacker.Pack(padded, 0, width, width / 2, MaximumSide, places);
        for (var i = 0; i < places.Length && i < sizes.Length; i++)
        {
            places[i] = (places[i].X + Padding, places[i].Y + Padding);
        }
        return size;
    }

    private void Pack(GlyphInfo* raster, int count)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (raster[i].Image.Width, raster[i].Image.Height);
        }
        var places = new (int X, int Y)[count];
        var (width, height) = Layout(sizes, places);
        if (width == 0)
        {
            // More glyphs than one texture holds: keep the largest prefix that fits, and say so once per rebuild.
            var fitting = count;
            do
            {
                fitting = fitting * 3 / 4;
                (width, height) = Layout(sizes.AsSpan(0, fitting), places);
            }
            while (width == 0 && fitting > 1);
            Unplaced = count - fitting;
            count = fitting;
            Log.Warning($"UI font {face.Path} at {PixelSize} px: {Unplaced} characters do not fit a {MaximumSide} px texture and are not drawn.");
        }
        else
        {
            Unplaced = 0;
        }
        if (width == 0)
        {
            return;
        }
        // Grey-alpha pixels, as the rasteriser's own atlases are: white, with coverage as alpha.
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 2);
        try
        {
            recs = new Rectangle[count];
            glyphs = new GlyphInfo[count];
            for (var i = 0; i < count; i++)
            {
                var image = raster[i].Image;
                var (px, py) = places[i];
                var source = image.Format == PixelFormat.UncompressedGrayscale ? (byte*)image.Data : null;
                for (var row = 0; row < image.Height && source != null; row++)
                {
                    var target = pixels + ((((long)(py + row) * width) + px) * 2);
                    for (var col = 0; col < image.Width; col++)
                    {
                        target[col * 2] = 255;
                        target[(col * 2) + 1] = source[(row * image.Width) + col];
                    }
                }
                recs[i] = new Rectangle(px, py, image.Width, image.Height);
                var info = raster[i];
                info.Image = default;
                glyphs[i] = info;
                glyphIndex.TryAdd(info.Value, i);
            }
            var atlas = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            loaded = true;
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private void Unload()
    {
        if (loaded)
        {
            Raylib.UnloadTexture(texture);
            loaded = false;
        }
    }
}
