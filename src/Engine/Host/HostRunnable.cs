namespace Tovra.Engine;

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

    public void run() => action();
}
