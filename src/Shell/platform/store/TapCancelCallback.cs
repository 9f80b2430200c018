using Tovra.Engine;

/// <summary>The update prompt's cancel report; the host calls "onCancel".</summary>
internal sealed class TapCancelCallback(Action? cancelled) : HostProxy("com.taptap.sdk.update.TapUpdateCallback")
{
    public void onCancel() => cancelled?.Invoke();
}
