/*
 * Forwards QQ calls to one shared bridge, which is created on first use and dropped when the
 * engine state resets, so the next call builds a new one.
 */
using Bridge.Common;
using Tovra.Engine.Hosting;

namespace Bridge.QQApi;

/// <summary>QQ for the game logic: joining a QQ group.</summary>
public static class QQApi
{
    public static IBridge? _bridge;

    static QQApi() => EngineState.OnReset(static () => _bridge = null);

    private static IBridge Bridge => _bridge ??= new AndroidBridgeImpl();

    public static void InitSDK(IBridgeListener? listener) => Bridge.InitSDK(listener);

    public static void JoinQQGroup(string qqGroupValue, IBridgeListener? listener) => Bridge.JoinQQGroup(qqGroupValue, listener);
}
