using System.Security.Cryptography;
using System.Text;

namespace Tovra.Shell;

/// <summary>
/// Text under one fixed AES key: AES-ECB with PKCS#7 over the UTF-8 bytes, ciphertext as standard Base64.
/// ECB has no IV, so the same text always gives the same ciphertext; the stored formats depend on it.
/// </summary>
internal sealed class EcbTextCipher
{
    private readonly Aes aes;

    public EcbTextCipher(string key)
    {
        aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>The cipher of a key held in the build settings, built on first use.</summary>
    public static Lazy<EcbTextCipher> FromSetting(string settingKey) =>
        new(() => new EcbTextCipher(BuildSettings.GetRequired(settingKey)), LazyThreadSafetyMode.PublicationOnly);

    /// <summary>A cipher for a caller's key; the last one is kept, callers tend to repeat their key.</summary>
    public static EcbTextCipher ForCallerKey(string key)
    {
        var last = lastCallerCipher;
        if (last is not null && string.Equals(last.callerKey, key, StringComparison.Ordinal))
        {
            return last.cipher;
        }
        var cipher = new EcbTextCipher(key);
        lastCallerCipher = new CallerCipher(key, cipher);
        return cipher;
    }

    public string? Encrypt(string? text) =>
        string.IsNullOrEmpty(text) ? null : Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));

    public string? Decrypt(string? text) =>
        string.IsNullOrEmpty(text) ? null : Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(text), PaddingMode.PKCS7));

    private static CallerCipher? lastCallerCipher;

    private sealed record CallerCipher(string callerKey, EcbTextCipher cipher);
}
