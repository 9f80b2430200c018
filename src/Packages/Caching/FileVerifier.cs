using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Caching;

/// <summary>Checks a file's size, CRC-32 and SHA-256 in one pass over its bytes.</summary>
public static class FileVerifier
{
    private const int BufferSize = 81920;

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
            var crc = new Crc32();
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
            try
            {
                long total = 0;
                int read;
                while ((read = stream.Read(buffer, 0, BufferSize)) > 0)
                {
                    total += read;
                    if (total > expected.FileSize)
                    {
                        return FileCheck.SizeMismatch;
                    }
                    crc.Append(buffer.AsSpan(0, read));
                    sha.AppendData(buffer, 0, read);
                }
                if (total != expected.FileSize)
                {
                    return FileCheck.SizeMismatch;
                }
            }
            catch (IOException)
            {
                return FileCheck.Unreadable;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            if (FormatCrc(crc.GetCurrentHashAsUInt32()) != expected.FileCrc32)
            {
                return FileCheck.CrcMismatch;
            }
            Span<byte> digest = stackalloc byte[32];
            sha.GetHashAndReset(digest);
            return Convert.ToHexStringLower(digest) == expected.FileSha256 ? FileCheck.Valid : FileCheck.HashMismatch;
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
