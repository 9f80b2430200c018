namespace Tovra.Shell;

/// <summary>
/// Names of the cipher keys in the build settings. The values are read once, on first use, and are
/// fixed for the life of the process: text written under one value can only be read under the same one.
/// </summary>
internal static class CipherSettings
{
    public const string FaLaoHuHangKey = "cipher.FaLaoHuHang.key";
    public const string BaoJiaWeiGuoKey = "cipher.BaoJiaWeiGuo.key";
    public const string QiaoGeNiuBiKey = "cipher.QiaoGeNiuBi.key";
    public const string CryptoToolsPrefix = "cipher.CryptoTools.prefix";

    /// <summary>The request-signing access secret is the storage URL-signing key: one setting, so they cannot drift apart.</summary>
    public const string AccessSecret = "storage.urlSigningKey";
}
