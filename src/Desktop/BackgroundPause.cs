using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>
/// Whether the game's frames run while the window is not focused: they do when the application runs in the
/// background (<see cref="Application.runInBackground"/>), and wait otherwise, as a phone game waits in the
/// background. Pausing and resuming are told once each in the log.
/// </summary>
internal sealed class BackgroundPause
{
    /// <summary>True while the frames wait.</summary>
    public bool Paused { get; private set; }

    /// <summary>Decides for this frame; true when the game's frame should run.</summary>
    public bool ShouldRun(bool windowFocused)
    {
        var pause = !windowFocused && !Application.runInBackground;
        if (pause != Paused)
        {
            Paused = pause;
            Log.Info(pause ? "Tovra===paused while the window is in the background" : "Tovra===resumed");
        }
        return !pause;
    }
}
