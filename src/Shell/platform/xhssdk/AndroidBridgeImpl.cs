/*
 * Reaches Xiaohongshu through a host manager and activity held in static fields. InitSDK fills
 * both, and the other operations go through the Manager property, which throws while no manager is
 * set, so a missing initialisation shows up at the call.
 */
using Bridge.Common;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Bridge.XhsSDK;

/// <summary>Xiaohongshu through the host's "com.bridge.xhsapi.XhsApiOrbelBridge".</summary>
public sealed class AndroidBridgeImpl : IBridge
{
    public const string ManagerClassName = "com.bridge.xhsapi.XhsApiOrbelBridge";

    public static HostObject? api;
    public static HostObject? currentActivity;

    /// <summary>
    /// Once a reset has cleared the fields, Manager throws until InitSDK runs again.
    /// </summary>
    static AndroidBridgeImpl() => EngineState.OnReset(static () =>
    {
        api = null;
        currentActivity = null;
    });

    public void InitSDK(IBridgeListener? listener)
    {
        currentActivity = HostActivity.current;
        // Stored before registration is requested, so a set manager doesn't prove that
        // registration succeeded; that result goes to the listener.
        api = HostManagers.Instance(ManagerClassName);
        api.Call("registerApp", currentActivity, new BridgeCallback(listener));
    }

    /// <summary>The host's text, unchanged; the share outcome comes later through the listener.</summary>
    public string? ShareImage(string title, string content, string[] imagePaths, IBridgeListener? listener) =>
        Manager.Call<string?>("shareImage", currentActivity, title, content, imagePaths, new BridgeCallback(listener));

    public string? ShareVideo(string title, string content, string videoPaths, string imagePath, IBridgeListener? listener) =>
        Manager.Call<string?>("shareVideo", currentActivity, title, content, videoPaths, imagePath, new BridgeCallback(listener));

    public void OpenUrlInXhs(string url) => Manager.Call("openUrlInXhs", currentActivity, url);

    /// <summary>
    /// Throws before InitSDK instead of answering false.
    /// </summary>
    public bool IsInstalled() => Manager.Call<bool>("isXhsInstalled", currentActivity);

    private static HostObject Manager => api ?? throw new InvalidOperationException("XhsApi.InitSDK must run before any other Xiaohongshu call.");
}
