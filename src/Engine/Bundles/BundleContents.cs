/*
 * Turns the raw bytes of a bundle into a lookup from asset name to kind and payload. Parse is the
 * only way to get an instance: it checks the header, then walks the table entry by entry, and
 * returns null with a reason at the first mismatch, so a half-read bundle is not handed out.
 * Payloads are slices of the input memory rather than copies, so the caller must leave those bytes
 * unchanged while the instance is in use.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tovra.Engine;

/// <summary>A parsed, checked bundle held in memory: the table of contents and slices of the data.</summary>
internal sealed class BundleContents
{
    private readonly Dictionary<string, (AssetKind Kind, ReadOnlyMemory<byte> Payload)> entries;

    private BundleContents(Dictionary<string, (AssetKind, ReadOnlyMemory<byte>)> entries, string[] names)
    {
        this.entries = entries;
        Names = names;
    }

    /// <summary>Asset names in table order.</summary>
    public string[] Names { get; }

    public bool TryGet(string name, out AssetKind kind, out ReadOnlyMemory<byte> payload)
    {
        if (entries.TryGetValue(name, out var entry))
        {
            (kind, payload) = entry;
            return true;
        }
        kind = default;
        payload = default;
        return false;
    }

    /// <summary>Parses <paramref name="bytes"/> (the bundle exactly); null with a reason when it is damaged.</summary>
    public static BundleContents? Parse(ReadOnlyMemory<byte> bytes, out string? error)
    {
        var span = bytes.Span;
        error = null;
        if (span.Length < AssetBundleFormat.HeaderSize || !span[..4].SequenceEqual(AssetBundleFormat.Magic))
        {
            error = "not a bundle or too short";
            return null;
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[4..]) != AssetBundleFormat.FormatVersion)
        {
            error = "unsupported bundle format";
            return null;
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        var tableLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(span[16..]);
        var afterHeader = (ulong)(span.Length - AssetBundleFormat.HeaderSize);
        // The subtraction is reached only when the table fits, so it cannot wrap. An entry takes
        // at least 20 bytes (2 length, 1 name, 1 kind, 16 offset and length), so a 40-byte table
        // allows a count of at most 2; this bounds the allocations below before any entry is read.
        if (tableLength > afterHeader || dataLength != afterHeader - tableLength || count > tableLength / 20)
        {
            error = "bundle length does not match its header";
            return null;
        }
        var dataStart = AssetBundleFormat.HeaderSize + (int)tableLength;
        var table = span.Slice(AssetBundleFormat.HeaderSize, (int)tableLength);
        var map = new Dictionary<string, (AssetKind, ReadOnlyMemory<byte>)>((int)count, StringComparer.Ordinal);
        var names = new string[count];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            if (at + 2 > table.Length)
            {
                error = "table of contents is truncated";
                return null;
            }
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(table[at..]);
            at += 2;
            // The 17 bytes are the kind plus the two 8-byte numbers that follow the name, so the
            // reads below stay inside the table.
            if (nameLength == 0 || nameLength > AssetBundleFormat.MaxNameBytes || at + nameLength + 17 > table.Length)
            {
                error = "table of contents is damaged";
                return null;
            }
            var name = Encoding.UTF8.GetString(table.Slice(at, nameLength));
            at += nameLength;
            var kind = (AssetKind)table[at++];
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(table[at..]);
            var length = BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]);
            at += 16;
            // Comparing length with what remains after offset avoids the overflow that offset +
            // length could cause. With 100 data bytes, offset 90 allows a length up to 10, and
            // offset 100 only an empty payload.
            if (offset > dataLength || length > dataLength - offset || !map.TryAdd(name, (kind, bytes.Slice(dataStart + (int)offset, (int)length))))
            {
                error = "asset entry out of range or duplicated";
                return null;
            }
            names[i] = name;
        }
        if (at != table.Length)
        {
            error = "table of contents has trailing bytes";
            return null;
        }
        return new BundleContents(map, names);
    }
}
