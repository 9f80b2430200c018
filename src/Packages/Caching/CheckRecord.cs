using System.Buffers.Binary;
using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tovra.Packages.Caching;

/// <summary>
/// One check that holds across processes: the file had this size and modification time (UTC ticks) when its bytes
/// matched this SHA-256. A line of <c>checked.records</c>: name, size, ticks and hash (64 hex digits) separated by tabs.
/// </summary>
internal readonly record struct CheckRecord(long Length, long WriteTicks, Sha256Digest Sha256)
{
    /// <summary>Marks a file this process found changed or gone, over a record loaded from an earlier one.</summary>
    public static readonly CheckRecord Forgotten = new(-1, -1, default);

    public bool IsForgotten => Length < 0;

    /// <summary>Reads one line (without its line end); false for a damaged one.</summary>
    /// <remarks>Compiled fully at once: a new process reads its many lines before the tiered compiler would get to it.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParse(ReadOnlySpan<byte> line, out string name, out CheckRecord record)
    {
        name = "";
        record = default;
        var tab = line.IndexOf((byte)'\t');
        if (tab <= 0)
        {
            return false;
        }
        var nameBytes = line[..tab];
        line = line[(tab + 1)..];
        if (!Utf8Parser.TryParse(line, out long length, out var used) || length < 0 || used >= line.Length || line[used] != '\t')
        {
            return false;
        }
        line = line[(used + 1)..];
        if (!Utf8Parser.TryParse(line, out long ticks, out used) || ticks < 0 || ticks > DateTime.MaxValue.Ticks
            || used >= line.Length || line[used] != '\t' || !Sha256Digest.TryParse(line[(used + 1)..], out var digest))
        {
            return false;
        }
        try
        {
            name = Encoding.UTF8.GetString(nameBytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        record = new CheckRecord(length, ticks, digest);
        return true;
    }
}

/// <summary>A SHA-256 held as its 32 bytes, so that many records cost no strings.</summary>
internal readonly record struct Sha256Digest(ulong P0, ulong P1, ulong P2, ulong P3)
{
    public const int HexLength = 64;

    /// <summary>Reads 64 hex digits (UTF-8).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParse(ReadOnlySpan<byte> hex, out Sha256Digest digest)
    {
        Span<byte> bytes = stackalloc byte[32];
        if (hex.Length != HexLength || Convert.FromHexString(hex, bytes, out _, out _) != System.Buffers.OperationStatus.Done)
        {
            digest = default;
            return false;
        }
        digest = From(bytes);
        return true;
    }

    /// <summary>Reads 64 hex digits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryParse(ReadOnlySpan<char> hex, out Sha256Digest digest)
    {
        Span<byte> bytes = stackalloc byte[32];
        if (hex.Length != HexLength || Convert.FromHexString(hex, bytes, out _, out _) != System.Buffers.OperationStatus.Done)
        {
            digest = default;
            return false;
        }
        digest = From(bytes);
        return true;
    }

    /// <summary>Field by field: the generated equality goes through comparers, slow in a new process's first many calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool SameAs(in Sha256Digest other) => P0 == other.P0 && P1 == other.P1 && P2 == other.P2 && P3 == other.P3;

    public override string ToString()
    {
        Span<byte> bytes = stackalloc byte[32];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, P0);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[8..], P1);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[16..], P2);
        BinaryPrimitives.WriteUInt64BigEndian(bytes[24..], P3);
        return Convert.ToHexStringLower(bytes);
    }

    private static Sha256Digest From(ReadOnlySpan<byte> bytes) => new(
        BinaryPrimitives.ReadUInt64BigEndian(bytes), BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]),
        BinaryPrimitives.ReadUInt64BigEndian(bytes[16..]), BinaryPrimitives.ReadUInt64BigEndian(bytes[24..]));
}
