using Tovra.Shell;

/// <summary>Texts and numbers under the class key (AES-ECB, Base64), or under a key the caller gives.</summary>
public static class FaLaoHuHang
{
    private static readonly Lazy<EcbTextCipher> ClassCipher = EcbTextCipher.FromSetting(SettingKeys.FaLaoHuHangKey);

    public static string? JiaFaLao(string? rapper) => ClassCipher.Value.Encrypt(rapper);

    public static string? JiaFaLao(int rapper) => JiaFaLao(IntTool.ToStringEX(rapper));

    public static string? JiaFaLao(float rapper) => JiaFaLao(floatTool.ToStringEX(rapper));

    public static string? JiaFaLao(long rapper) => JiaFaLao(longTool.ToStringEX(rapper));

    /// <summary>Any other value by its text form, e.g. an enumeration value by its name.</summary>
    public static string? JiaFaLao<T>(T rapper)
        where T : struct => JiaFaLao(ValueText(rapper));

    public static string? JieFaLaoZi(string? baoan) => ClassCipher.Value.Decrypt(baoan);

    public static int JieFaLaoZheng(string? baoan) => IntTool.Parse(JieFaLaoZi(baoan)!);

    public static float JieFaLaoFu(string? baoan) => floatTool.Parse(JieFaLaoZi(baoan)!);

    public static long JieFaLaoChang(string? baoan) => longTool.Parse(JieFaLaoZi(baoan)!);

    /// <summary>The ciphertext under the caller's key; an absent or empty text gives null without the key being used.</summary>
    public static string? JiaFaLaoByMyMi(string? rapper, string Mi) => string.IsNullOrEmpty(rapper) ? null : EcbTextCipher.ForCallerKey(Mi).Encrypt(rapper);

    public static string? JiaFaLaoByMyMi(int rapper, string Mi) => JiaFaLaoByMyMi(IntTool.ToStringEX(rapper), Mi);

    public static string? JiaFaLaoByMyMi(float rapper, string Mi) => JiaFaLaoByMyMi(floatTool.ToStringEX(rapper), Mi);

    public static string? JiaFaLaoByMyMi(long rapper, string Mi) => JiaFaLaoByMyMi(longTool.ToStringEX(rapper), Mi);

    public static string? JiaFaLaoByMyMi<T>(T rapper, string Mi)
        where T : struct => JiaFaLaoByMyMi(ValueText(rapper), Mi);

    public static string? JieFaLaoZiByMyMi(string? baoan, string Mi) => string.IsNullOrEmpty(baoan) ? null : EcbTextCipher.ForCallerKey(Mi).Decrypt(baoan);

    public static int JieFaLaoZheng(string? baoan, string Mi) => IntTool.Parse(JieFaLaoZiByMyMi(baoan, Mi)!);

    public static float JieFaLaoFu(string? baoan, string Mi) => floatTool.Parse(JieFaLaoZiByMyMi(baoan, Mi)!);

    public static long JieFaLaoChang(string? baoan, string Mi) => longTool.Parse(JieFaLaoZiByMyMi(baoan, Mi)!);

    private static string ValueText<T>(T value)
        where T : struct => value is float f ? floatTool.ToStringEX(f) : value.ToString() ?? "";
}
