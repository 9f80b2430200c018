using System.Security.Cryptography;
using Tovra.Shell;

namespace Core.Kernel.Cipher;

/// <summary>MD5 hex digests in the game's short forms.</summary>
public static class MD5Ex
{
    private const int ShortFormBytes = 15;

    private static MD5? _MD5;

    /// <summary>The shared digest object, made on first read.</summary>
    public static MD5 MD5 => _MD5 ??= MD5.Create();

    /// <summary>The first 15 digest bytes as lower-case hex: 30 characters, the last byte is left out.</summary>
    public static string encrypt(byte[]? val)
    {
        if (val is null)
        {
            return "";
        }
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(val, hash);
        return Convert.ToHexStringLower(hash[..ShortFormBytes]);
    }

    /// <summary>The 30-character form of the UTF-8 bytes of the value's text; an absent value gives "".</summary>
    public static string encrypt(object? val)
    {
        if (val is null)
        {
            return "";
        }
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        Utf8Digest.Md5(val.ToString() ?? "", hash);
        return Convert.ToHexStringLower(hash[..ShortFormBytes]);
    }

    /// <summary>Characters 8 to 23 of the 30-character form.</summary>
    public static string encrypt16(object? val)
    {
        var s = encrypt(val);
        return s.Length == 0 ? s : s.Substring(8, 16);
    }
}
