/*
 * Hashes text as UTF-8 with MD5 or SHA-256 into a span the caller supplies. The public methods all
 * end in one routine, which encodes into a stack buffer or a pooled array.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Tovra.Shell;

/// <summary>Digests of the UTF-8 bytes of a text without allocating the bytes for short texts.</summary>
internal static class Utf8Digest
{
    private const int StackLimit = 512;

    public static void Md5(string text, Span<byte> hash) => Hash(text, hash, sha256: false);

    public static void Sha256(string text, Span<byte> hash) => Hash(text, hash, sha256: true);

    public static string Md5Hex(string text)
    {
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        Md5(text, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>
    /// The span must hold at least 16 bytes for MD5 or 32 for SHA-256, otherwise HashData throws.
    /// </summary>
    private static void Hash(string text, Span<byte> hash, bool sha256)
    {
        var maxLength = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        // The worst case is (length + 1) * 3 bytes: 169 characters give 510 and stay on the stack,
        // 170 give 513 and rent.
        var buffer = maxLength <= StackLimit ? stackalloc byte[StackLimit] : (rented = ArrayPool<byte>.Shared.Rent(maxLength));
        try
        {
            // Only the bytes written are hashed, since the buffer is usually longer.
            var bytes = buffer[..Encoding.UTF8.GetBytes(text, buffer)];
            if (sha256)
            {
                SHA256.HashData(bytes, hash);
            }
            else
            {
                MD5.HashData(bytes, hash);
            }
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }
}
