using System.Security.Cryptography;
using System.Text;
using Tovra.Shell;

namespace Core.Kernel.Cipher;

/// <summary>
/// Passphrase AES: AES-256-CBC with PKCS#7, key = SHA-256 of the passphrase, IV = MD5 of the passphrase,
/// ciphertext as standard Base64. Not safe for use from two threads at once.
/// </summary>
public class AESCode : ICipher
{
    private Aes? aes;
    private string? derivedFor;
    private readonly byte[] iv = new byte[16];

    public AESCode()
    {
    }

    public AESCode(string? keyVal)
    {
        Key = keyVal;
    }

    /// <summary>The passphrase; a change takes effect at the next call.</summary>
    public string? Key { get; set; }

    /// <summary>Derives the AES key (SHA-256) and IV (MD5) from the UTF-8 bytes of <paramref name="keyStr"/>.</summary>
    public static void GeneralKeyIV(string keyStr, out byte[] key, out byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(keyStr);
        key = new byte[SHA256.HashSizeInBytes];
        iv = new byte[MD5.HashSizeInBytes];
        Utf8Digest.Sha256(keyStr, key);
        Utf8Digest.Md5(keyStr, iv);
    }

    /// <summary>The Base64 ciphertext of the UTF-8 text; null for an absent or empty text.</summary>
    public string? Encrypt(string? val)
    {
        if (string.IsNullOrEmpty(val))
        {
            return null;
        }
        var cipher = Prepare();
        return Convert.ToBase64String(cipher.EncryptCbc(Encoding.UTF8.GetBytes(val), iv, PaddingMode.PKCS7));
    }

    /// <summary>The text of Base64 ciphertext; null for an absent or empty input. Bad Base64 raises a format error, a wrong key a padding error.</summary>
    public string? Decrypt(string? val)
    {
        if (string.IsNullOrEmpty(val))
        {
            return null;
        }
        var cipher = Prepare();
        return Encoding.UTF8.GetString(cipher.DecryptCbc(Convert.FromBase64String(val), iv, PaddingMode.PKCS7));
    }

    private Aes Prepare()
    {
        var passphrase = Key ?? throw new ArgumentNullException(nameof(Key), "The AES passphrase is not set.");
        aes ??= Aes.Create();
        if (!string.Equals(derivedFor, passphrase, StringComparison.Ordinal))
        {
            Span<byte> key = stackalloc byte[SHA256.HashSizeInBytes];
            Utf8Digest.Sha256(passphrase, key);
            Utf8Digest.Md5(passphrase, iv);
            aes.Key = key.ToArray();
            derivedFor = passphrase;
        }
        return aes;
    }
}
