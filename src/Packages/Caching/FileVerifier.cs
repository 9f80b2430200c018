using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Caching;

/// <summary>Checks a file's size, CRC-32 and SHA-256 in one pass over its bytes.</summary>
public static class FileVerifier
{
    /// <summary>Checks the file at <paramref name="path"/> against <paramref name="expected"/>.</summary>
    public static FileCheck Verify(string path, ManifestBundle expected)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileCheck.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileCheck.Unreadable;
        }
        using (stream)
        {
            if (stream.Length != expected.FileSize)
            {
                return FileCheck.SizeMismatch;
            }
            using var hasher = new FileHasher();
            try
            {
                if (!hasher.AppendStream(stream, expected.FileSize))
                {
                    return FileCheck.SizeMismatch;
                }
            }
            catch (IOException)
            {
                return FileCheck.Unreadable;
            }
            return hasher.Check(expected);
        }
    }

    /// <summary>A CRC-32 as the manifest writes it: eight lower-case hex digits.</summary>
    public static string FormatCrc(uint crc)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, crc);
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>Size, CRC-32 and SHA-256 of <paramref name="data"/>, as manifest fields.</summary>
    public static (long Size, string Crc32, string Sha256) Describe(ReadOnlySpan<byte> data) =>
        (data.Length, FormatCrc(Crc32.HashToUInt32(data)), Convert.ToHexStringLower(SHA256.HashData(data)));
}
