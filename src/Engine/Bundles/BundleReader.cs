/*
 * Both entry points gather the whole bundle into one array and pass it to Check, which compares
 * the CRC before parsing. Expected I/O failures come back as null with an error text, while other
 * exceptions reach the caller.
 */
using System.IO.Hashing;

namespace Tovra.Engine;

/// <summary>Reads bundle bytes from a file or a stream and checks them against the content CRC.</summary>
internal static class BundleReader
{
    private const int DefaultReadBuffer = 64 * 1024;

    public static BundleContents? FromFile(string path, uint crc, ulong offset, out string? error)
    {
        byte[] bytes;
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, since the content goes
            // straight into one array.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Checked before the cast to long, so a huge offset cannot turn negative.
            if (offset > (ulong)file.Length)
            {
                error = "file is shorter than its offset";
                return null;
            }
            var length = file.Length - (long)offset;
            if (length > Array.MaxLength)
            {
                error = "bundle too large";
                return null;
            }
            bytes = new byte[length];
            file.Position = (long)offset;
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            return null;
        }
        return Check(bytes, crc, out error);
    }

    /// <summary>
    /// Reads from the stream's current position to its end and leaves the stream open for its
    /// owner. A buffer size of 0 selects the 64 KiB default, and larger requests are capped at 16
    /// MiB.
    /// </summary>
    public static BundleContents? FromStream(Stream stream, uint crc, uint managedReadBufferSize, out string? error)
    {
        var size = managedReadBufferSize == 0 ? DefaultReadBuffer : (int)Math.Min(managedReadBufferSize, 1u << 24);
        var buffer = new byte[size];
        using var collected = new MemoryStream();
        try
        {
            int read;
            // The three-argument Read is the one a decrypting stream overrides.
            while ((read = stream.Read(buffer, 0, size)) > 0)
            {
                collected.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            error = e.Message;
            return null;
        }
        return Check(collected.ToArray(), crc, out error);
    }

    /// <summary>
    /// A crc of 0 means no comparison. Otherwise the hash covers exactly the bytes being parsed, so
    /// for a file it excludes whatever precedes the offset.
    /// </summary>
    private static BundleContents? Check(byte[] bytes, uint crc, out string? error)
    {
        if (crc != 0 && Crc32.HashToUInt32(bytes) != crc)
        {
            error = "content CRC mismatch";
            return null;
        }
        return BundleContents.Parse(bytes, out error);
    }
}
