using Tovra.Engine;

/// <summary>The SDK's log lines; the host calls "onLog" with the level name and the text.</summary>
internal sealed class TapLogHook(Action<string, string> write) : HostProxy("com.taptap.sdk.TapLogHook")
{
    public void onLog(string level, string text) => write(level, text);
}
