/*
 * Builds a PNG in memory: Encode lays out the pixel rows, compresses them and passes the header,
 * data and end marker to Chunk, which frames each with its length and checksum. The checksum uses
 * a table computed once by MakeCrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Writes a texture as an RGBA8 PNG file (unfiltered rows, top row first as image files keep it).</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        var pixels = texture.GetPixels32();
        var raw = new MemoryStream();
        // Pixel rows are stored bottom first, so the loop runs downwards to write the top row
        // first.
        for (var y = texture.height - 1; y >= 0; y--)
        {
            // Each row starts with its filter type, 0 for none, so a 2 by 2 texture gives 2 * (1 +
            // 8) = 18 bytes.
            raw.WriteByte(0);
            for (var x = 0; x < texture.width; x++)
            {
                var c = pixels[(y * texture.width) + x];
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, because that writes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Writing left the position at the end, where CopyTo would find nothing to copy.
            raw.Position = 0;
            raw.CopyTo(z);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.height);
        // 8 bits per channel, colour type 6 (RGBA). The last three bytes stay 0: standard
        // compression and filtering, no interlacing.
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
    /// The length counts the data alone, while the checksum covers type and data. The 13-byte
    /// header thus takes 4 + 4 + 13 + 4 = 25 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        png.Write(word);
    }

    /// <summary>
    /// Holds the CRC-32 remainder of each byte value, lowest bit first, so Chunk can process a byte
    /// per lookup instead of eight bit steps.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
