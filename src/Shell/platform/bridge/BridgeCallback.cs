using Tovra.Engine;

namespace Bridge.Common;

/// <summary>
/// What the host's SDK managers report to: one per call, forwarding to the listener given with that call on
/// the host's reporting thread, unchanged. Without a listener the reports are dropped.
/// </summary>
public sealed class BridgeCallback : HostProxy
{
    public const string HostInterfaceName = "com.bridge.common.listener.IBridgeListener";

    public IBridgeListener? listener;

    public BridgeCallback(IBridgeListener? listener)
        : base(HostInterfaceName)
    {
        this.listener = listener;
    }

    public void onSuccess(string result) => listener?.OnSuccess(result);

    public void onCancel() => listener?.OnCancel();

    public void onError(int errCode, string errStr) => listener?.OnError(errCode, errStr);
}
