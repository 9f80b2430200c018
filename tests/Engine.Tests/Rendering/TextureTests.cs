/*
 * Checks that textures load from PNG bytes and pack into an atlas. The PNG input is assembled by
 * hand in two ways: BlackPng makes one-bit images of any side for the size limit, while Png writes
 * given RGBA pixels for the row order. For packing, Solid makes single-coloured sources and
 * AssertDisjointAndInside examines the returned rectangles, which are fractions of the atlas from
 * 0 to 1. No engine is started.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovra.Engine.Tests.Rendering;

public class TextureTests
{
    private static Texture2D Solid(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        return texture;
    }

    private static void AssertDisjointAndInside(Rect[] rects)
    {
        // Compares exactly, without tolerance: rectangles may touch each other or the atlas edge
        // but not pass it.
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= 1f && r.yMax <= 1f, $"rect {i} {r} leaves the atlas");
            for (var j = i + 1; j < rects.Length; j++)
            {
                Assert.False(r.Overlaps(rects[j]), $"rects {i} {r} and {j} {rects[j]} overlap");
            }
        }
    }

    /// <summary>A real PNG of <paramref name="side"/> × <paramref name="side"/> black pixels, one bit each: a few kilobytes that decode to gigabytes.</summary>
    private static byte[] BlackPng(int side)
    {
        static void Chunk(MemoryStream png, string type, byte[] data)
        {
            Span<byte> number = stackalloc byte[4];
            // The length field counts the data alone, not the type or the checksum.
            BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
            png.Write(number);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the decoder does not check CRCs
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 1; // one bit per pixel, greyscale
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One filter byte, then eight pixels to a byte, rounded up: side 16000 gives 1 + 2000
            // bytes. All zero means no filter and black pixels, so the same row serves for the
            // whole image.
            var row = new byte[1 + ((side + 7) / 8)];
            for (var y = 0; y < side; y++)
            {
                zlib.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Written after the compressor is disposed, because disposing it flushes the last of the
        // data into raw.
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    [Fact]
    public void An_image_with_a_side_over_the_limit_is_refused_from_its_header_before_decoding()
    {
        var huge = BlackPng(16000);
        var texture = new Texture2D(2, 2);
        // Read after the PNG is built, since building it allocates too and the counter covers the
        // whole process.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);

        Assert.False(texture.LoadImage(huge));
        // Holding 16000 by 16000 pixels at four bytes each would take 1,024,000,000 bytes, far
        // above this limit of 16,777,216, so staying below it shows that the refusal came before
        // decoding.
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocated < 16L * 1024 * 1024, "the image was decoded");
        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal("16000 × 16000 is more than 4096 on a side", Texture2D.ImageProblem(huge, Texture2D.DefaultMaxImageSide));
        Assert.Equal("not a PNG or JPEG image", Texture2D.ImageProblem("hello"u8.ToArray(), 4096));

        var small = BlackPng(64);
        // The limit is inclusive: a side of 64 passes a maximum of 64, and null means no problem
        // was found.
        Assert.Null(Texture2D.ImageProblem(small, 64));
        Assert.True(texture.LoadImage(small));
        Assert.Equal((64, 64), (texture.width, texture.height));
    }

    [Fact]
    public void Packed_textures_land_in_disjoint_rectangles_with_their_pixels()
    {
        Color32[] colors = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255)];
        // The sizes differ, from 64 by 48 up to 112 by 72, so a mix-up between sources shows in
        // the widths as well as in the colours.
        var sources = colors.Select((c, i) => Solid(64 + (i * 16), 48 + (i * 8), c)).ToArray();
        var atlas = new Texture2D(512, 512);

        var rects = atlas.PackTextures(sources, 2, 2048);

        Assert.Equal(512, atlas.width);
        AssertDisjointAndInside(rects);
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            // Rounded, because turning a fraction back into texels can come out slightly below the
            // whole number, which a plain cast would cut down.
            Assert.Equal(sources[i].width, (int)MathF.Round(r.width * atlas.width));
            var center = atlas.GetPixel((int)(r.center.x * atlas.width), (int)(r.center.y * atlas.height));
            Assert.Equal((Color)colors[i], center);
        }
    }

    /// <summary>
    /// The width doubles before the height. Nine squares of 400 do not fit 1024 by 1024, which
    /// holds four, but 2048 by 1024 holds five across and two down, so ten. The eleventh forces the
    /// height to 2048.
    /// </summary>
    [Theory]
    [InlineData(4, 300, 1024, 1024)]
    [InlineData(2, 600, 2048, 1024)]
    [InlineData(9, 400, 2048, 1024)]
    [InlineData(11, 400, 2048, 2048)]
    public void The_atlas_grows_until_everything_fits_up_to_the_maximum(int count, int side, int expectedWidth, int expectedHeight)
    {
        var sources = Enumerable.Range(0, count).Select(_ => Solid(side, side, new Color32(9, 9, 9, 255))).ToArray();
        var atlas = new Texture2D(512, 512);

        var rects = atlas.PackTextures(sources, 0, 2048);

        Assert.Equal((expectedWidth, expectedHeight), (atlas.width, atlas.height));
        AssertDisjointAndInside(rects);
        Assert.All(rects, r => Assert.Equal(side, (int)MathF.Round(r.width * atlas.width)));
    }

    [Fact]
    public void Textures_that_do_not_fit_at_the_maximum_are_scaled_down_and_missing_ones_get_nothing()
    {
        var sources = new Texture2D?[] { Solid(300, 300, new Color32(1, 2, 3, 255)), null, Solid(300, 300, new Color32(4, 5, 6, 255)) };
        var atlas = new Texture2D(64, 64);

        var rects = atlas.PackTextures(sources, 0, 256);

        Assert.Equal((256, 256), (atlas.width, atlas.height));
        // The empty rectangle of the missing texture goes through this check too, so it must not
        // count as overlapping its neighbours.
        AssertDisjointAndInside(rects);
        // A missing source keeps its slot, so that rectangle i still belongs to source i.
        Assert.Equal(default, rects[1]);
        Assert.True(rects[0].width * 256 < 300);
    }

    [Fact]
    public void Textures_that_cannot_fit_even_at_one_texel_each_are_refused_instead_of_packing_forever()
    {
        // Twenty textures need at least twenty texels, while the maximum of 4 by 4 offers 16.
        // Scaling down can never solve this, so the packer must detect it and stop.
        var sources = Enumerable.Range(0, 20).Select(i => (Texture2D?)Solid(8, 8, new Color32((byte)i, 0, 0, 255))).ToArray();
        var atlas = new Texture2D(1, 1);

        var error = Assert.Throws<ArgumentException>(() => atlas.PackTextures(sources, 0, 4));
        Assert.Contains("do not fit", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_png_decodes_with_its_top_row_at_the_top()
    {
        // 2 x 2: top row red, green; bottom row blue, white half transparent.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(Png(2, 2, rgba)));

        Assert.Equal((2, 2), (texture.width, texture.height));
        // Texture rows count from the bottom, PNG rows from the top, so the first PNG row appears
        // at y 1.
        Assert.Equal(Color.red, texture.GetPixel(0, 1));
        Assert.Equal(Color.green, texture.GetPixel(1, 1));
        Assert.Equal(Color.blue, texture.GetPixel(0, 0));
        // Index 1 is x 1 in the bottom row, the half transparent white pixel.
        Assert.Equal(128, texture.GetPixels32()[1].a);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_as_it_was()
    {
        var texture = Solid(3, 3, new Color32(1, 1, 1, 1));

        Assert.False(texture.LoadImage([1, 2, 3, 4, 5]));
        Assert.Equal(3, texture.width);
    }

    /// <summary>A minimal RGBA8 PNG, unfiltered rows.</summary>
    internal static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type; 0 means that the bytes follow as they are.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Without the rewind the copy would start at the end of the stream and compress
            // nothing.
            raw.Position = 0;
            raw.CopyTo(z);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, and colour type 6 for RGBA. The last three bytes stay zero:
        // standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. Type and data are joined in one array because the
    /// checksum covers both, while the length covers the data alone.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        png.Write(buffer);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buffer, Crc32(typed));
        png.Write(buffer);
    }

    /// <summary>
    /// The standard CRC-32 that PNG uses, worked out bit by bit without a table: it starts with all
    /// bits set and inverts the result at the end. For the IEND chunk, which has no data, it gives
    /// 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
