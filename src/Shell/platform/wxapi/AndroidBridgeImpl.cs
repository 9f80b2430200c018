/*
 * Passes WeChat calls to a host manager kept in static fields, which all instances share.
 * InitBridge has to run first: until then the two queries return false, and paying and image
 * sharing do nothing and leave the listener uncalled. Link and video shares don't reach the host
 * at all.
 */
using Bridge.Common;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Bridge.WxApi;

/// <summary>WeChat through the host's "com.bridge.wxapi.WXAPIManager".</summary>
public sealed class AndroidBridgeImpl : IBridge
{
    public const string ManagerClassName = "com.bridge.wxapi.WXAPIManager";
    public const string NotSupportMessage = "not support";

    public static HostObject? api;
    public static HostObject? currentActivity;

    /// <summary>
    /// Drops the host objects on a state reset; InitBridge must then run again before WeChat calls
    /// have any effect.
    /// </summary>
    static AndroidBridgeImpl() => EngineState.OnReset(static () =>
    {
        api = null;
        currentActivity = null;
    });

    public void InitBridge()
    {
        currentActivity = HostActivity.current;
        api = HostManagers.Instance(ManagerClassName);
        api.Call("initWXAPIManager", currentActivity);
    }

    /// <summary>
    /// False means either that the host said no or that InitBridge hasn't run.
    /// </summary>
    public bool IsWXAppInstalled() => api is { } manager && manager.Call<bool>("isWXAppInstalled");

    public bool OpenCustomerServiceChat(string groupId, string kfid) =>
        api is { } manager && manager.Call<bool>("openCustomerServiceChat", groupId, kfid);

    /// <summary>Returns at once; the pay call itself is made on the host's UI thread.</summary>
    public void OpenPay(string orderInfo, IBridgeListener? listener)
    {
        currentActivity?.Call("runOnUiThread", new HostRunnable(() =>
        {
            // Read when the runnable runs, not when it is queued: a reset in between clears the
            // field, and the payment is then dropped.
            if (api is not { } manager)
            {
                return;
            }
            try
            {
                manager.Call("openWechatPay", orderInfo, new BridgeCallback(listener));
            }
            catch (HostException e)
            {
                // Nobody is left to raise it to on the UI thread: the caller has returned.
                Log.Error("WXAPI.OpenPay: " + e.Message);
            }
        }));
    }

    public void ShareImage(string imagePath, int scene, IBridgeListener? listener) =>
        api?.Call("shareImage", imagePath, scene, new BridgeCallback(listener));

    public void ShareImage(byte[] imageData, int scene, IBridgeListener? listener) =>
        api?.Call("shareImage", imageData, scene, new BridgeCallback(listener));

    /// <summary>
    /// Fails before returning, with code -1, whether or not InitBridge has run; a null listener
    /// hears nothing.
    /// </summary>
    public void ShareLink(string linkUrl, int scene, IBridgeListener? listener) => listener?.OnError(-1, NotSupportMessage);

    public void ShareVideo(string videoUrl, int scene, IBridgeListener? listener) => listener?.OnError(-1, NotSupportMessage);
}
