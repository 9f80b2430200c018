using System.Security.Cryptography;
using System.Text;

namespace Tovra.Shell;

/// <summary>Text under DES-CBC with PKCS#7, the 8-byte key doubling as IV; ciphertext as standard Base64.</summary>
internal sealed class DesTextCipher
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly DES des;
    private readonly byte[] iv;

    public DesTextCipher(byte[] key)
    {
        des = DES.Create();
        des.Key = key;
        iv = (byte[])key.Clone();
    }

    /// <summary>The ASCII bytes of the 4-character prefix followed by the first 4 characters of the device id.</summary>
    public static byte[] DeviceKey(string prefix, string deviceId)
    {
        if (prefix.Length != 4 || !Ascii.IsValid(prefix))
        {
            throw new BuildSettingsException("The cipher key prefix must be 4 ASCII characters.");
        }
        if (deviceId.Length < 4)
        {
            throw new InvalidOperationException("The device identifier is too short to build the cipher key.");
        }
        return Encoding.ASCII.GetBytes(prefix + deviceId[..4]);
    }

    public string Encrypt(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Convert.ToBase64String(des.EncryptCbc(Utf8NoBom.GetBytes(text), iv, PaddingMode.PKCS7));

    public string Decrypt(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }
        var plain = des.DecryptCbc(Convert.FromBase64String(text), iv, PaddingMode.PKCS7);
        var bom = plain.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(plain, bom, plain.Length - bom);
    }
}
