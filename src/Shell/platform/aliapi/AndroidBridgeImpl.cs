/*
 * Drives the host's Alipay manager. InitBridge puts the manager and the current activity into
 * static fields that the later calls read, so it must come first; an engine reset clears both.
 */
using Bridge.Common;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Bridge.AliApi;

/// <summary>Alipay through the host's "com.bridge.aliapi.AliApiManager"; every call runs on the calling thread.</summary>
public sealed class AndroidBridgeImpl : IBridge
{
    public const string ManagerClassName = "com.bridge.aliapi.AliApiManager";

    public static HostObject? api;
    public static HostObject? currentActivity;

    static AndroidBridgeImpl() => EngineState.OnReset(static () =>
    {
        api = null;
        currentActivity = null;
    });

    public void InitBridge()
    {
        currentActivity = HostActivity.current;
        api = HostManagers.Instance(ManagerClassName);
        api.Call("initAliApiManager", currentActivity);
    }

    /// <summary>
    /// False before InitBridge too, so it does not prove that the app is missing.
    /// </summary>
    public bool IsAliPayAppInstalled() => api is { } manager && manager.Call<bool>("isAliPayAppInstalled");

    /// <summary>
    /// While api is null the whole call is skipped, arguments included: no BridgeCallback is built
    /// and the listener hears nothing.
    /// </summary>
    public void OpenPay(string orderInfo, IBridgeListener? listener) =>
        api?.Call("startAliPay", currentActivity, orderInfo, new BridgeCallback(listener));

    public void AliPayAuth(string authInfo, IBridgeListener? listener) =>
        api?.Call("startAliAuth", currentActivity, authInfo, new BridgeCallback(listener));
}
