using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using StbImageSharp;

namespace Tovra.Engine;

/// <summary>
/// A 2D texture of RGBA32 pixels, row 0 at the bottom. Pixel changes reach the GPU after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture, ICloneableAsset
{
    private Color32[] pixels;
    private int widthValue;
    private int heightValue;

    public Texture2D(int width, int height)
        : this(width, height, TextureFormat.RGBA32, mipChain: true)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        widthValue = width;
        heightValue = height;
        format = textureFormat;
        this.mipChain = mipChain;
        pixels = new Color32[width * height];
    }

    /// <summary>The default of <see cref="maxImageSide"/>.</summary>
    public const int DefaultMaxImageSide = 4096;

    /// <summary>
    /// The longest side an image may have to be decoded by <see cref="LoadImage"/>; the host sets it from its
    /// settings. The size is read from the image's header first, so a small file that claims a huge picture
    /// costs nothing.
    /// </summary>
    public static int maxImageSide { get; set; } = DefaultMaxImageSide;

    public override int width => widthValue;

    public override int height => heightValue;

    public TextureFormat format { get; }

    /// <summary>Whether the GPU copy gets mipmaps.</summary>
    public bool mipChain { get; }

    /// <summary>Whether scripts may read the pixels; <see cref="Apply(bool, bool)"/> with makeNoLongerReadable ends it for good.</summary>
    public bool isReadable { get; private set; } = true;

    public int mipmapCount => mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(widthValue, heightValue))) : 1;

    /// <summary>The pixels as stored (no copy): for the backend's uploads.</summary>
    internal ReadOnlySpan<Color32> RawPixels => pixels;

    public Color32[] GetPixels32()
    {
        EnsureReadable();
        return (Color32[])pixels.Clone();
    }

    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        }
        colors.CopyTo(pixels, 0);
    }

    public Color GetPixel(int x, int y)
    {
        EnsureReadable();
        x = Math.Clamp(x, 0, widthValue - 1);
        y = Math.Clamp(y, 0, heightValue - 1);
        return pixels[(y * widthValue) + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)widthValue && (uint)y < (uint)heightValue)
        {
            pixels[(y * widthValue) + x] = color;
        }
    }

    /// <summary>Sends the pixel changes to the GPU on the next draw.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        if (makeNoLongerReadable)
        {
            isReadable = false;
        }
        version++;
    }

    /// <summary>Resizes the texture; the pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }
        widthValue = width;
        heightValue = height;
        pixels = new Color32[width * height];
        version++;
        return true;
    }

    /// <summary>The size an image's header states, without decoding it; null when the bytes are no image.</summary>
    public static (int Width, int Height)? ReadImageSize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why <see cref="LoadImage"/> would refuse <paramref name="data"/> before decoding it, in one line
    /// ("16000 × 16000 is more than 4096 on a side", "not a PNG or JPEG image"); null when it would try.
    /// </summary>
    public static string? ImageProblem(byte[] data, int maxSide)
    {
        var size = ReadImageSize(data);
        return size is not { } found ? "not a PNG or JPEG image"
            : found.Width > maxSide || found.Height > maxSide
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{found.Width} × {found.Height} is more than {maxSide} on a side")
                : null;
    }

    internal static void ResetState() => maxImageSide = DefaultMaxImageSide;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG (or JPEG, BMP, TGA) image; false when the bytes are no image or
    /// the image has a side longer than <see cref="maxImageSide"/> (checked before anything is decoded).
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ImageProblem(data, maxImageSide) is not null)
        {
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
        if (image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }
        widthValue = image.Width;
        heightValue = image.Height;
        pixels = new Color32[widthValue * heightValue];
        var source = image.Data;
        for (var y = 0; y < heightValue; y++)
        {
            // Image files store the top row first; the texture keeps the bottom row first.
            var row = (heightValue - 1 - y) * widthValue * 4;
            for (var x = 0; x < widthValue; x++)
            {
                var i = row + (x * 4);
                pixels[(y * widthValue) + x] = new Color32(source[i], source[i + 1], source[i + 2], source[i + 3]);
            }
        }
        version++;
        return true;
    }

    /// <summary>
    /// Packs <paramref name="textures"/> into this texture, which grows up to <paramref name="maximumAtlasSize"/>
    /// on each side; when they do not fit even then, they are scaled down. Returns one rectangle per texture in
    /// normalised atlas coordinates (a missing texture gets an empty rectangle).
    /// </summary>
    public Rect[] PackTextures(Texture2D?[] textures, int padding, int maximumAtlasSize = 2048)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maximumAtlasSize);
        foreach (var texture in textures)
        {
            if (texture is not null && texture && !texture.isReadable)
            {
                throw new ArgumentException($"Texture '{texture.name}' is not readable, so it cannot be packed.", nameof(textures));
            }
        }
        var placement = AtlasPacker.Pack(textures, padding, widthValue, heightValue, maximumAtlasSize);
        widthValue = placement.Width;
        heightValue = placement.Height;
        // An atlas that keeps its size is cleared in place: a merge of a few small textures need not allocate it twice.
        if (pixels.Length == widthValue * heightValue)
        {
            Array.Clear(pixels);
        }
        else
        {
            pixels = new Color32[widthValue * heightValue];
        }
        var rects = new Rect[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            var source = textures[i];
            var slot = placement.Slots[i];
            if (source is null || !source || slot.Width == 0 || slot.Height == 0)
            {
                continue;
            }
            Blit(source, slot.X, slot.Y, slot.Width, slot.Height);
            rects[i] = new Rect((float)slot.X / widthValue, (float)slot.Y / heightValue, (float)slot.Width / widthValue, (float)slot.Height / heightValue);
        }
        version++;
        return rects;
    }

    /// <summary>The pixels as a PNG file (8-bit RGBA, top row first as image files keep it).</summary>
    public byte[] EncodeToPNG()
    {
        EnsureReadable();
        var raw = new byte[heightValue * ((widthValue * 4) + 1)];
        var at = 0;
        for (var y = heightValue - 1; y >= 0; y--)
        {
            raw[at++] = 0; // no filter
            for (var x = 0; x < widthValue; x++)
            {
                var p = pixels[(y * widthValue) + x];
                raw[at++] = p.r;
                raw[at++] = p.g;
                raw[at++] = p.b;
                raw[at++] = p.a;
            }
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, widthValue);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), heightValue);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    EngineObject ICloneableAsset.CloneAsset()
    {
        var copy = new Texture2D(widthValue, heightValue, format, mipChain) { name = name + "(Clone)", filterMode = filterMode, wrapMode = wrapMode };
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc.GetCurrentHashAsUInt32());
        png.Write(four);
    }

    private void EnsureReadable()
    {
        if (!isReadable)
        {
            throw new InvalidOperationException($"Texture '{name}' is not readable.");
        }
    }

    private void Blit(Texture2D source, int x0, int y0, int w, int h)
    {
        for (var y = 0; y < h; y++)
        {
            var sy = source.heightValue == h ? y : (int)((long)y * source.heightValue / h);
            for (var x = 0; x < w; x++)
            {
                var sx = source.widthValue == w ? x : (int)((long)x * source.widthValue / w);
                pixels[((y0 + y) * widthValue) + x0 + x] = source.pixels[(sy * source.widthValue) + sx];
            }
        }
    }
}
