using Tovra.Shell;

/// <summary>Texts and numbers under this class's own key (AES-ECB, Base64).</summary>
public static class BaoJiaWeiGuo
{
    private static readonly Lazy<EcbTextCipher> ClassCipher = EcbTextCipher.FromSetting(SettingKeys.BaoJiaWeiGuoKey);

    public static string? JiaFaLao(string? rapper) => ClassCipher.Value.Encrypt(rapper);

    public static string? JiaFaLao(int rapper) => JiaFaLao(IntTool.ToStringEX(rapper));

    public static string? JiaFaLao(float rapper) => JiaFaLao(floatTool.ToStringEX(rapper));

    public static string? JiaFaLao(long rapper) => JiaFaLao(longTool.ToStringEX(rapper));

    public static string? JieFaLaoZi(string? baoan) => ClassCipher.Value.Decrypt(baoan);

    /// <summary>
    /// A null or empty input decrypts to null, which is passed on to the parser.
    /// </summary>
    public static int JieFaLaoZheng(string? baoan) => IntTool.Parse(JieFaLaoZi(baoan)!);

    public static float JieFaLaoFu(string? baoan) => floatTool.Parse(JieFaLaoZi(baoan)!);

    public static long JieFaLaoChang(string? baoan) => longTool.Parse(JieFaLaoZi(baoan)!);
}
