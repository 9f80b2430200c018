namespace Tovra.Shell.Tests.Cipher;

/// <summary>
/// Test keys for the cipher settings. Tests that read them run in the engine collection, away from
/// parallel tests that replace all settings.
/// </summary>
internal static class TestCipherKeys
{
    public const string FaLaoHuHang = "TestKeyFaLaoHuHang0123456789abcd";
    public const string BaoJiaWeiGuo = "TestKeyBaoJiaWeiGuo0123456789abc";
    public const string QiaoGeNiuBi = "TestKeyQiaoGeNiuBi0123456789abcd";
    public const string AccessSecret = "TestAccessSecret0123456789abcdef";
    public const string CryptoToolsPrefix = "TeSt";

    public static void Apply()
    {
        BuildSettings.Set("cipher.FaLaoHuHang.key", FaLaoHuHang);
        BuildSettings.Set("cipher.BaoJiaWeiGuo.key", BaoJiaWeiGuo);
        BuildSettings.Set("cipher.QiaoGeNiuBi.key", QiaoGeNiuBi);
        BuildSettings.Set("storage.urlSigningKey", AccessSecret);
        BuildSettings.Set("cipher.CryptoTools.prefix", CryptoToolsPrefix);
    }
}
