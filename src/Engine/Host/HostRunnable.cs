namespace Tovra.Engine.Host;

/// <summary>Work handed to the host to run, for example on its UI thread; the host calls "run".</summary>
public sealed class HostRunnable : HostProxy
{
    private readonly Action action;

    public HostRunnable(Action action)
        : base("java.lang.Runnable")
    {
        ArgumentNullException.ThrowIfNull(action);
        this.action = action;
    }

#pragma warning disable IDE1006 // The host interface's method name.
    public void run() => action();
#pragma warning restore IDE1006
}
