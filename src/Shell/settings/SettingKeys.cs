namespace Tovra.Shell;

/// <summary>
/// The names of the build settings (config/build-settings.*.json, overlays, TOVRA__ environment variables), in
/// one place: the shell, the desktop host and the game logic read them by these names and spell none of them.
/// </summary>
public static class SettingKeys
{
    // The resource package and its content server.
    public const string ContentServerBaseUrl = "packages.contentServerBaseUrl";
    public const string ManifestPublicKey = "packages.manifestPublicKey";
    public const string BundleStreamKey = "packages.bundleStreamKey";

    /// <summary>The longest side of a picture the engine decodes (package textures, the player's pictures).</summary>
    public const string MaxImageSide = "packages.maxImageSide";

    /// <summary>"false" keeps the version file on the address book's web root when another content server is named.</summary>
    public const string VersionFileOnContentServer = "packages.versionFileOnContentServer";

    /// <summary>The content and storage URL-signing key, which is also the request-signing access secret: one setting, so they cannot drift apart.</summary>
    public const string UrlSigningKey = "storage.urlSigningKey";

    // The game's web servers (the address book).
    public const string ReleaseHost = "servers.releaseHost";
    public const string TestHost = "servers.testHost";
    public const string ScramblerOffset = "servers.scramblerOffset";

    // The ciphers' keys: read once, on first use, and fixed for the life of the process (text written under one
    // value can only be read under the same one).
    public const string FaLaoHuHangKey = "cipher.FaLaoHuHang.key";
    public const string BaoJiaWeiGuoKey = "cipher.BaoJiaWeiGuo.key";
    public const string QiaoGeNiuBiKey = "cipher.QiaoGeNiuBi.key";
    public const string CryptoToolsPrefix = "cipher.CryptoTools.prefix";

    // The stores.
    public const string TapTapPrefix = "store.taptap.";
    public const string AppStoreAppId = "store.appStore.appId";
    public const string AppStoreHost = "store.appStore.storeHost";
    public const string AppStoreWebHost = "store.appStore.webHost";
    public const string GooglePlayPackageName = "store.googlePlay.packageName";
    public const string GooglePlayWebHost = "store.googlePlay.webHost";

    /// <summary>The size cap of the engine's log file, in bytes; one rotated file is kept beside it.</summary>
    public const string LogMaxFileBytes = "log.maxFileBytes";

    // The desktop host's SDK stand-ins.
    public const string SdkAnswersFile = "sdk.answersFile";
    public const string SdkMaxOrderTextBytes = "sdk.maxOrderTextBytes";
    public const string SdkMaxImageFileBytes = "sdk.maxImageFileBytes";
    public const string SdkMaxImageSide = "sdk.maxImageSide";
    public const string SdkSharedImagesFolder = "sdk.sharedImagesFolder";

    // The game logic's own (the host passes some of them on from its command line).
    public const string GameAutoplaySeconds = "game.autoplaySeconds";
    public const string GameSeed = "game.seed";
    public const string GameOpenWardrobe = "game.openWardrobe";
    public const string GamePayService = "game.payService";
    public const string ShareBotPresses = "share.botPresses";
    public const string ShareWeChatScene = "share.wechatScene";
    public const string SharePictureFile = "share.pictureFile";
    public const string ShareAnswerSeconds = "share.answerSeconds";
}
