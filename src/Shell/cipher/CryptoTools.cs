using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

namespace TovraGame;

/// <summary>
/// Device-bound text cipher: DES under a key made of a fixed prefix and the first four characters of the
/// device identifier, so text can only be read back on the device (or one whose id starts alike).
/// </summary>
public static class CryptoTools
{
    private static DesTextCipher? cipher;

    static CryptoTools()
    {
        // A reset engine may report another device.
        EngineState.OnReset(static () => cipher = null);
    }

    /// <summary>Base64 DES ciphertext of the UTF-8 text; "" for an absent or empty text.</summary>
    public static string Encrypt(string? originalString) => Cipher.Encrypt(originalString);

    /// <summary>The text of Base64 DES ciphertext; "" for an absent or empty input. Bad input or another device's text raises.</summary>
    public static string Decrypt(string? cryptedString) => Cipher.Decrypt(cryptedString);

    private static DesTextCipher Cipher =>
        cipher ??= new DesTextCipher(DesTextCipher.DeviceKey(BuildSettings.GetRequired(SettingKeys.CryptoToolsPrefix), SystemInfo.deviceUniqueIdentifier));
}
