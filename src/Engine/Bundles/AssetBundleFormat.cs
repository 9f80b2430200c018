using System.Buffers.Binary;
using System.Text;

namespace Tovra.Engine;

/// <summary>
/// Layout of a bundle (little-endian): a 24-byte header ("TVAB", format u16, reserved u16, entry count u32,
/// table length u32, data length u64), the table of entries (name length u16, UTF-8 name, kind u8,
/// data offset u64, data length u64), then the data. The content CRC is the CRC-32 of all of these bytes.
/// </summary>
public static class AssetBundleFormat
{
    public const int HeaderSize = 24;
    public const ushort FormatVersion = 1;
    public const int MaxNameBytes = 1024;

    internal static ReadOnlySpan<byte> Magic => "TVAB"u8;

    /// <summary>Builds a bundle from (name, kind, payload) entries in the given order.</summary>
    public static byte[] Write(IEnumerable<(string Name, AssetKind Kind, ReadOnlyMemory<byte> Payload)> assets)
    {
        var list = assets.ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        long tableLength = 0;
        long dataLength = 0;
        foreach (var (name, _, payload) in list)
        {
            var nameBytes = Encoding.UTF8.GetByteCount(name);
            if (nameBytes == 0 || nameBytes > MaxNameBytes || !names.Add(name))
            {
                throw new ArgumentException("Empty, overlong or duplicate asset name: " + name);
            }
            tableLength += 2 + nameBytes + 1 + 8 + 8;
            dataLength += payload.Length;
        }
        var output = new byte[checked(HeaderSize + tableLength + dataLength)];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)list.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], checked((uint)tableLength));
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], (ulong)dataLength);
        var at = HeaderSize;
        long offset = 0;
        var dataStart = HeaderSize + (int)tableLength;
        foreach (var (name, kind, payload) in list)
        {
            var nameLength = Encoding.UTF8.GetBytes(name, span[(at + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)nameLength);
            at += 2 + nameLength;
            span[at++] = (byte)kind;
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], (ulong)payload.Length);
            at += 16;
            payload.Span.CopyTo(span[(dataStart + (int)offset)..]);
            offset += payload.Length;
        }
        return output;
    }
}
