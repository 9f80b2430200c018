/*
 * Encrypts through one lazily built cipher and decrypts through the same one; numbers travel as
 * their text form, so every overload ends in the string method.
 */
using Tovra.Shell;

/// <summary>Texts and numbers under this class's own key (AES-ECB, Base64).</summary>
public static class QiaoGeNiuBi
{
    /// <summary>
    /// A failed build is not cached, so the next call tries again.
    /// </summary>
    private static readonly Lazy<EcbTextCipher> ClassCipher = EcbTextCipher.FromSetting(SettingKeys.QiaoGeNiuBiKey);

    /// <summary>
    /// Null or empty text gives null, not ciphertext.
    /// </summary>
    public static string? BoJiBan(string? shiwu) => ClassCipher.Value.Encrypt(shiwu);

    public static string? BoJiBan(int shiwu) => BoJiBan(IntTool.ToStringEX(shiwu));

    public static string? BoJiBan(float shiwu) => BoJiBan(floatTool.ToStringEX(shiwu));

    public static string? BoJiBan(long rapper) => BoJiBan(longTool.ToStringEX(rapper));

    /// <summary>
    /// Null or empty input gives null; malformed Base64 raises FormatException.
    /// </summary>
    public static string? LianHuaQingWenstr(string? naicha) => ClassCipher.Value.Decrypt(naicha);

    public static int LianHuaQingWenint(string? naicha) => IntTool.Parse(LianHuaQingWenstr(naicha)!);

    public static float LianHuaQingWenflo(string? naicha) => floatTool.Parse(LianHuaQingWenstr(naicha)!);

    public static long LianHuaQingWenLong(string? baoan) => longTool.Parse(LianHuaQingWenstr(baoan)!);
}
