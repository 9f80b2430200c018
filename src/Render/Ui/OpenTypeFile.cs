/*
 * Reads big-endian OpenType bytes to cut one face out of a collection, list the characters a face
 * covers, and get its ascent and descent. ExtractFace comes first when the data may be a
 * collection, because the two readers look for a table directory at byte 0 through FindTable.
 * ReadCoverage then picks one character map and hands it to the format 4 or format 12 reader,
 * which adds to the caller's set. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Tovra.Render.Ui;

/// <summary>
/// The little of the OpenType format the text pass needs: one face out of a font collection (.ttc) as
/// a stand-alone font, and the set of characters a face maps to glyphs.
/// </summary>
internal static class OpenTypeFile
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170; // "cmap"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint HheaTag = 0x68686561; // "hhea"

    /// <summary>The bytes of face <paramref name="index"/> as a single font; a plain font is returned as it is.</summary>
    public static byte[] ExtractFace(byte[] data, int index)
    {
        // Data too short for a collection header, or without the collection tag, comes back as the
        // same array, not a copy.
        if (data.Length < 12 || ReadU32(data, 0) != CollectionTag)
        {
            return data;
        }
        var faces = (int)ReadU32(data, 8);
        // The unsigned comparison also rejects a negative index, which turns into a very large
        // number.
        if ((uint)index >= (uint)faces)
        {
            throw new InvalidDataException($"The font collection has {faces} faces, not {index + 1}.");
        }
        var start = (int)ReadU32(data, 12 + (4 * index));
        var tables = ReadU16(data, start + 4);
        // The directory takes 12 bytes plus 16 per table, so 10 tables put the first table's data
        // at byte 172.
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
            // Offsets in a collection count from the start of the whole collection, so each copied
            // record must point to the table's new place. Tag, checksum and length stay as copied.
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(12 + (16 * i) + 8), (uint)at);
            Array.Copy(data, offset, face, at, length);
            // Moving on by the padded length keeps each table on a four-byte boundary; the gap
            // stays zero from the array's allocation.
            at += Align4(length);
        }
        return face;
    }

    /// <summary>Marks in <paramref name="coverage"/> every character the face's Unicode map gives a glyph.</summary>
    public static void ReadCoverage(byte[] font, CharacterSet coverage)
    {
        var cmap = FindTable(font, CmapTag);
        if (cmap < 0)
        {
            return;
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
            // The strict comparison keeps the first of equally ranked maps, and a map of rank 0 is
            // never chosen.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
        {
            return;
        }
        if (bestRank == 3)
        {
            ReadFormat12(font, best, coverage);
        }
        else
        {
            ReadFormat4(font, best, coverage);
        }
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
        // At least 1, so a zero in the font cannot cause a division by zero.
        var unitsPerEm = (float)Math.Max((int)ReadU16(font, head + 18), 1);
        // The cast restores the sign: 0xFF38 reads as 65336 but means -200, or -0.2 em at 1000
        // units per em.
        var ascender = (short)ReadU16(font, hhea + 4);
        var descender = (short)ReadU16(font, hhea + 6);
        return (ascender / unitsPerEm, descender / unitsPerEm);
    }

    private static void ReadFormat12(byte[] font, int table, CharacterSet coverage)
    {
        var groups = ReadU32(font, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + (12 * g);
            var first = (int)ReadU32(font, group);
            var last = (int)ReadU32(font, group + 4);
            var glyph = ReadU32(font, group + 8);
            for (var c = first; c <= last; c++)
            {
                // Glyph 0 is the missing-glyph shape, so a character mapped to it does not count
                // as covered.
                if (glyph + (uint)(c - first) != 0)
                {
                    coverage.Add(c);
                }
            }
        }
    }

    private static void ReadFormat4(byte[] font, int table, CharacterSet coverage)
    {
        // The table stores twice the segment count.
        var segments = ReadU16(font, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var first = ReadU16(font, starts + (2 * s));
            var last = ReadU16(font, ends + (2 * s));
            var delta = ReadU16(font, deltas + (2 * s));
            var rangeOffset = ReadU16(font, rangeOffsets + (2 * s));
            // The counter is a ushort, so stopping at 0xFFFF also prevents it from wrapping to 0
            // and looping forever when a segment ends there.
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta is added modulo 65536: 0x41 with delta 0xFFE3 gives 0x10024,
                    // masked to glyph 0x24.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the array, not from the
                    // table's start.
                    var at = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - first));
                    glyph = at + 1 < font.Length ? ReadU16(font, at) : 0;
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    coverage.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Returns the table's offset from the start of the array, or -1 when the directory lacks the
    /// tag.
    /// </summary>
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

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, while 8 stays 8.
    /// </summary>
    private static int Align4(int value) => (value + 3) & ~3;

    private static ushort ReadU16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private static uint ReadU32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
