/*
 * Static entry point that passes each Xiaohongshu call to one shared bridge, created on first use.
 * InitSDK must come first, since the Android bridge throws InvalidOperationException otherwise.
 */
using Bridge.Common;
using Tovra.Engine.Hosting;

namespace Bridge.XhsSDK;

/// <summary>Xiaohongshu for the game logic: sharing images and videos, opening links.</summary>
public static class XhsApi
{
    public static IBridge? _bridge;

    /// <summary>
    /// The next call after a reset builds a new bridge, and InitSDK has to be repeated before
    /// sharing.
    /// </summary>
    static XhsApi() => EngineState.OnReset(static () => _bridge = null);

    private static IBridge Bridge => _bridge ??= new AndroidBridgeImpl();

    public static void InitSDK(IBridgeListener? listener) => Bridge.InitSDK(listener);

    public static string? ShareImage(string title, string content, string[] imagePaths, IBridgeListener? listener) =>
        Bridge.ShareImage(title, content, imagePaths, listener);

    public static string? ShareVideo(string title, string content, string videoPaths, string imagePath, IBridgeListener? listener) =>
        Bridge.ShareVideo(title, content, videoPaths, imagePath, listener);

    public static void OpenUrlInXhs(string url) => Bridge.OpenUrlInXhs(url);

    public static bool IsInstalled() => Bridge.IsInstalled();
}
