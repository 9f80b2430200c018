using System.Text;
using Core.Kernel.Cipher;

namespace Core.Kernel;

/// <summary>
/// Big-endian integers, raw bytes and AES-protected text on byte streams. The protected format is the
/// Base64 text of the AES ciphertext alone: no length prefix, header or line breaks.
/// </summary>
public static class StreamHelper
{
    private const int ChunkSize = 1024;
    private const int MaxReads = 1000;

    private static readonly AESCode m_objAES = new();

    /// <summary>The next byte, -1 at the end of the stream, 0 on a read error.</summary>
    public static int ReadByte(Stream src)
    {
        try
        {
            return src.ReadByte();
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>A big-endian signed 32-bit value; 0 when the stream ends early or a read fails.</summary>
    public static int ReadInt(Stream src)
    {
        try
        {
            var a = src.ReadByte();
            var b = src.ReadByte();
            var c = src.ReadByte();
            var d = src.ReadByte();
            if ((a | b | c | d) < 0)
            {
                return 0;
            }
            return (a << 24) + (b << 16) + (c << 8) + d;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>Everything up to the end of the stream.</summary>
    public static byte[] ReadBytesFully(Stream src)
    {
        using var all = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int got;
        while ((got = src.Read(chunk, 0, ChunkSize)) > 0)
        {
            all.Write(chunk, 0, got);
        }
        return all.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="bts"/> from <paramref name="off"/> with up to <paramref name="len"/> bytes, stopping
    /// at the end of the stream or after 1000 reads. How many bytes arrived is not reported.
    /// </summary>
    public static byte[] ReadBytes(Stream ns, byte[] bts, int off, int len)
    {
        var got = 0;
        for (var reads = 0; got < len && reads < MaxReads; reads++)
        {
            var n = ns.Read(bts, off + got, len - got);
            if (n <= 0)
            {
                break;
            }
            got += n;
        }
        return bts;
    }

    public static byte[] ReadBytes(Stream ns, byte[] bts) => ReadBytes(ns, bts, 0, bts.Length);

    public static byte[] ReadBytes(Stream ns, int len) => ReadBytes(ns, new byte[len], 0, len);

    public static void WriteBytes(Stream ns, byte[] bts) => ns.Write(bts, 0, bts.Length);

    public static void WriteByte(Stream ns, byte bte) => ns.WriteByte(bte);

    /// <summary>Writes <paramref name="v"/> big-endian.</summary>
    public static void WriteInt(Stream ns, int v)
    {
        Span<byte> bytes = [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
        ns.Write(bytes);
    }

    public static string? Encrypt(string? valStr, string? signKey)
    {
        m_objAES.Key = signKey;
        return m_objAES.Encrypt(valStr);
    }

    public static string? Decrypt(string? vStr, string? signKey)
    {
        m_objAES.Key = signKey;
        return m_objAES.Decrypt(vStr);
    }

    public static void WriteByAES(Stream ns, string? v, string? signKey)
    {
        var text = Encrypt(v, signKey);
        if (!string.IsNullOrEmpty(text))
        {
            ns.Write(Encoding.UTF8.GetBytes(text));
        }
    }

    public static void WriteByAES(Stream ns, byte[] v, string? signKey) => WriteByAES(ns, Encoding.UTF8.GetString(v), signKey);

    public static string? ReadByAES(Stream ns, string? signKey) => Decrypt(Encoding.UTF8.GetString(ReadBytesFully(ns)), signKey);
}
