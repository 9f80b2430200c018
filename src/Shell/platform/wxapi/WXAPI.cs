/*
 * Static entry point that hands each WeChat call to one lazily created bridge. InitWXAPI should
 * come before the rest, because creating the bridge doesn't initialise it.
 */
using Bridge.Common;
using Tovra.Engine.Hosting;

namespace Bridge.WxApi;

/// <summary>WeChat for the game logic: pay, share and customer service. Outcomes come through the listener.</summary>
public static class WXAPI
{
    public static IBridge? _bridge;

    /// <summary>
    /// After a reset the next call gets a fresh bridge that is not yet initialised, so InitWXAPI is
    /// needed again.
    /// </summary>
    static WXAPI() => EngineState.OnReset(static () => _bridge = null);

    /// <summary>
    /// An implementation assigned to _bridge beforehand is kept; the Android one is only built when
    /// the field is null.
    /// </summary>
    private static IBridge Bridge => _bridge ??= new AndroidBridgeImpl();

    public static void InitWXAPI() => Bridge.InitBridge();

    public static bool IsWXAppInstalled() => Bridge.IsWXAppInstalled();

    public static bool OpenCustomerServiceChat(string groupId, string kfid) => Bridge.OpenCustomerServiceChat(groupId, kfid);

    public static void OpenPay(string orderInfo, IBridgeListener? listener) => Bridge.OpenPay(orderInfo, listener);

    public static void ShareImage(string imagePath, int scene, IBridgeListener? listener) => Bridge.ShareImage(imagePath, scene, listener);

    public static void ShareImage(byte[] imageData, int scene, IBridgeListener? listener) => Bridge.ShareImage(imageData, scene, listener);

    public static void ShareLink(string linkUrl, int scene, IBridgeListener? listener) => Bridge.ShareLink(linkUrl, scene, listener);

    public static void ShareVideo(string videoUrl, int scene, IBridgeListener? listener) => Bridge.ShareVideo(videoUrl, scene, listener);
}
