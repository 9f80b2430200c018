using Bridge.Common;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Bridge.QQApi;

/// <summary>QQ through the host's "com.bridge.qqapi.QQApiManager"; its reports are made here, on the calling thread.</summary>
public sealed class AndroidBridgeImpl : IBridge
{
    public const string ManagerClassName = "com.bridge.qqapi.QQApiManager";
    public const string OpenFailedMessage = "打开QQ失败，请检查设备内是否安装了QQ";

    public static HostObject? sdk;
    public static HostObject? currentActivity;

    static AndroidBridgeImpl() => EngineState.OnReset(static () =>
    {
        sdk = null;
        currentActivity = null;
    });

    /// <summary>Needs no registration on the host, so success is reported at once.</summary>
    public void InitSDK(IBridgeListener? listener)
    {
        currentActivity = HostActivity.current;
        sdk = HostManagers.Instance(ManagerClassName);
        listener?.OnSuccess("");
    }

    /// <exception cref="InvalidOperationException">called before <see cref="InitSDK"/></exception>
    public void JoinQQGroup(string qqGroupValue, IBridgeListener? listener)
    {
        var manager = sdk ?? throw new InvalidOperationException("QQApi.InitSDK must run before JoinQQGroup.");
        if (manager.Call<bool>("joinQQGroup", currentActivity, qqGroupValue))
        {
            listener?.OnSuccess("");
        }
        else
        {
            listener?.OnError(-1, OpenFailedMessage);
        }
    }
}
