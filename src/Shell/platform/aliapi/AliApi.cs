/*
 * Passes Alipay calls to one shared bridge, created on first use and dropped when the engine state
 * resets. InitAliApi has to run first, and again after a reset: without it payment and
 * authorisation do nothing.
 */
using Bridge.Common;
using Tovra.Engine.Hosting;

namespace Bridge.AliApi;

/// <summary>Alipay for the game logic: payment and account authorisation. Outcomes come through the listener.</summary>
public static class AliApi
{
    public static IBridge? _bridge;

    static AliApi() => EngineState.OnReset(static () => _bridge = null);

    private static IBridge Bridge => _bridge ??= new AndroidBridgeImpl();

    public static void InitAliApi() => Bridge.InitBridge();

    public static bool IsAliPayAppInstalled() => Bridge.IsAliPayAppInstalled();

    public static void OpenPay(string orderInfo, IBridgeListener? listener) => Bridge.OpenPay(orderInfo, listener);

    public static void AliPayAuth(string authInfo, IBridgeListener? listener) => Bridge.AliPayAuth(authInfo, listener);
}
