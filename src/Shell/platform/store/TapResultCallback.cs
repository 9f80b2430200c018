using Tovra.Engine;

/// <summary>A review page's report with a flag; the host calls "onResult".</summary>
internal sealed class TapResultCallback(Action<bool>? callback) : HostProxy("com.taptap.sdk.TapResultCallback")
{
    public void onResult(bool result) => callback?.Invoke(result);
}
