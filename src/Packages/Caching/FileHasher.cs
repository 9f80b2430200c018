using System.Buffers;
using System.IO.Hashing;
using System.Security.Cryptography;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Caching;

/// <summary>Size, CRC-32 and SHA-256 of a byte sequence, built up as it is read or written.</summary>
public sealed class FileHasher : IDisposable
{
    private const int BufferSize = 81920;
    private readonly Crc32 crc = new();
    private readonly IncrementalHash sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public long Length { get; private set; }

    public void Append(ReadOnlySpan<byte> data)
    {
        crc.Append(data);
        sha.AppendData(data);
        Length += data.Length;
    }

    /// <summary>Starts over (the previous bytes are dropped).</summary>
    public void Reset()
    {
        crc.Reset();
        Span<byte> discard = stackalloc byte[32];
        sha.GetHashAndReset(discard);
        Length = 0;
    }

    /// <summary>Appends up to <paramref name="maxBytes"/> bytes of <paramref name="stream"/>; false when it holds more.</summary>
    public bool AppendStream(Stream stream, long maxBytes)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, BufferSize)) > 0)
            {
                if (Length + read > maxBytes)
                {
                    return false;
                }
                Append(buffer.AsSpan(0, read));
            }
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Compares what was hashed with the manifest entry (size first, then CRC-32, then SHA-256).</summary>
    public FileCheck Check(ManifestBundle expected)
    {
        if (Length != expected.FileSize)
        {
            return FileCheck.SizeMismatch;
        }
        if (FileVerifier.FormatCrc(crc.GetCurrentHashAsUInt32()) != expected.FileCrc32)
        {
            return FileCheck.CrcMismatch;
        }
        Span<byte> digest = stackalloc byte[32];
        sha.GetCurrentHash(digest);
        return Convert.ToHexStringLower(digest) == expected.FileSha256 ? FileCheck.Valid : FileCheck.HashMismatch;
    }

    public void Dispose() => sha.Dispose();
}
