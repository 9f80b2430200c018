using System.Buffers.Binary;

namespace Tovra.Render.Fonts;

/// <summary>
/// The little of the OpenType format the text needs: one face out of a font collection (.ttc) as a stand-alone
/// font, the glyph a character maps to, and the metrics that lay text out (advances, ascender, descender), read
/// from the file without a rasteriser or a GPU.
/// </summary>
internal static class OpenTypeFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170; // "cmap"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint HheaTag = 0x68686561; // "hhea"
    private const uint HmtxTag = 0x686D7478; // "hmtx"

    /// <summary>The bytes of face <paramref name="index"/> as a single font; a plain font is returned as it is.</summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        if (data.Length < 12 || ReadU32(data, 0) != CollectionTag)
        {
            return data;
        }
        var faces = (int)ReadU32(data, 8);
        if ((uint)index >= (uint)faces)
        {
            throw new InvalidDataException($"The font collection has {faces} faces, not {index + 1}.");
        }
        var start = (int)ReadU32(data, 12 + (4 * index));
        var tables = ReadU16(data, start + 4);
        var headerSize = 12 + (16 * tables);
        var total = headerSize;
        for (var i = 0; i < tables; i++)
        {
            total += Align4((int)ReadU32(data, start + 12 + (16 * i) + 12));
        }
        var face = new byte[total];
        Array.Copy(data, start, face, 0, 12);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var record = start + 12 + (16 * i);
            var offset = (int)ReadU32(data, record + 8);
            var length = (int)ReadU32(data, record + 12);
            Array.Copy(data, record, face, 12 + (16 * i), 16);
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + (16 * i) + 8), (uint)at);
            Array.Copy(data, offset, face, at, length);
            at += Align4(length);
        }
        return face;
    }

    /// <summary>
    /// Where the face's best Unicode map starts and its format (12, full range, before 4, the basic plane), or
    /// (-1, 0) when it has none the text can use.
    /// </summary>
    public static (int Offset, int Format) FindCharacterMap(byte[] font)
    {
        var cmap = FindTable(font, CmapTag);
        if (cmap < 0)
        {
            return (-1, 0);
        }
        var subtables = ReadU16(font, cmap + 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = ReadU16(font, record);
            var encoding = ReadU16(font, record + 2);
            var offset = cmap + (int)ReadU32(font, record + 4);
            var format = ReadU16(font, offset);
            // Full-range maps beat the basic-plane ones.
            var rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 3
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 2
                : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        return best < 0 ? (-1, 0) : (best, bestRank == 3 ? 12 : 4);
    }

    /// <summary>The glyph the map gives a character, 0 (the missing glyph) when it has none.</summary>
    public static int GlyphIndex(byte[] font, (int Offset, int Format) map, int codepoint)
    {
        if (map.Offset < 0 || codepoint < 0)
        {
            return 0;
        }
        return map.Format == 12 ? GlyphIndex12(font, map.Offset, codepoint) : GlyphIndex4(font, map.Offset, codepoint);
    }

    /// <summary>The horizontal metrics table and how many full records it has, or (-1, 0).</summary>
    public static (int Offset, int Count) FindHorizontalMetrics(byte[] font)
    {
        var hhea = FindTable(font, HheaTag);
        var hmtx = FindTable(font, HmtxTag);
        return hhea < 0 || hmtx < 0 ? (-1, 0) : (hmtx, ReadU16(font, hhea + 34));
    }

    /// <summary>A glyph's advance width in font units (glyphs past the last full record share its advance).</summary>
    public static int AdvanceWidth(byte[] font, (int Offset, int Count) metrics, int glyph)
    {
        if (metrics.Offset < 0 || metrics.Count == 0)
        {
            return 0;
        }
        return ReadU16(font, metrics.Offset + (4 * Math.Min(glyph, metrics.Count - 1)));
    }

    /// <summary>Font units per em, as the font header gives it.</summary>
    public static int UnitsPerEm(byte[] font)
    {
        var head = FindTable(font, HeadTag);
        return head < 0 ? 1000 : Math.Max((int)ReadU16(font, head + 18), 1);
    }

    /// <summary>Ascender and descender (negative below the baseline) in ems, as the horizontal header gives them.</summary>
    public static (float Ascent, float Descent) ReadVerticalMetrics(byte[] font)
    {
        var head = FindTable(font, HeadTag);
        var hhea = FindTable(font, HheaTag);
        if (head < 0 || hhea < 0)
        {
            return (0.8f, -0.2f);
        }
        var unitsPerEm = (float)Math.Max((int)ReadU16(font, head + 18), 1);
        var ascender = (short)ReadU16(font, hhea + 4);
        var descender = (short)ReadU16(font, hhea + 6);
        return (ascender / unitsPerEm, descender / unitsPerEm);
    }

    private static int GlyphIndex12(byte[] font, int table, int codepoint)
    {
        var groups = (int)ReadU32(font, table + 12);
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            var group = table + 16 + (12 * mid);
            var first = (int)ReadU32(font, group);
            var last = (int)ReadU32(font, group + 4);
            if (codepoint < first)
            {
                high = mid - 1;
            }
            else if (codepoint > last)
            {
                low = mid + 1;
            }
            else
            {
                return (int)(ReadU32(font, group + 8) + (uint)(codepoint - first));
            }
        }
        return 0;
    }

    private static int GlyphIndex4(byte[] font, int table, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        var segments = ReadU16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        // The first segment whose end is at or past the character.
        int low = 0, high = segments - 1, found = -1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            if (ReadU16(font, ends + (2 * mid)) >= codepoint)
            {
                found = mid;
                high = mid - 1;
            }
            else
            {
                low = mid + 1;
            }
        }
        if (found < 0 || ReadU16(font, starts + (2 * found)) > codepoint)
        {
            return 0;
        }
        var first = ReadU16(font, starts + (2 * found));
        var delta = ReadU16(font, deltas + (2 * found));
        var rangeOffset = ReadU16(font, rangeOffsets + (2 * found));
        if (rangeOffset == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }
        var at = rangeOffsets + (2 * found) + rangeOffset + (2 * (codepoint - first));
        var glyph = at + 1 < font.Length ? ReadU16(font, at) : 0;
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static int FindTable(byte[] font, uint tag)
    {
        var tables = ReadU16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            if (ReadU32(font, record) == tag)
            {
                return (int)ReadU32(font, record + 8);
            }
        }
        return -1;
    }

    private static int Align4(int value) => (value + 3) & ~3;

    private static ushort ReadU16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private static uint ReadU32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
