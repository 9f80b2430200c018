using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>The host's running activity.</summary>
public static class HostActivity
{
    internal const string DefaultClassName = "android.app.Activity";

    /// <summary>The activity the host registered, or a built-in one whose "runOnUiThread" runs the work at once.</summary>
    public static HostObject current => HostRegistry.CurrentActivity();

    // The desktop has one thread for game and UI, so the built-in activity runs UI work in the caller.
    internal static HostObject CreateDefault() =>
        new(DefaultClassName, new HostMembers().Method("runOnUiThread", RunOnUiThread));

    private static void RunOnUiThread(object?[] args)
    {
        if (args.Length != 1 || args[0] is not HostRunnable runnable)
        {
            throw new HostException("runOnUiThread expects one runnable");
        }
        runnable.run();
    }
}
