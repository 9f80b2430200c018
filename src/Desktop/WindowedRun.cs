using Tovra.Engine;
using Tovra.Render;

namespace Tovra.Desktop;

/// <summary>
/// The frame loop with a window. It runs synchronously on the thread that opened the window, because the GL
/// context belongs to that thread; the window paces the frames.
/// </summary>
internal static class WindowedRun
{
    private const int DefaultFrameRate = 60;

    /// <summary>How often a paused window still answers its events (redraws, the close button).</summary>
    private const int PausedFrameRate = 10;

    /// <summary>
    /// Runs frames until the window closes, the game quits or the frame limit is reached; returns the frames run and
    /// whether the asked-for screenshot was written (true when none was asked for).
    /// </summary>
    public static (int Frames, bool ScreenshotWritten) Run(RenderWindow window, EngineLoop loop, HostOptions options, CancellationToken cancellation)
    {
        var frame = 0;
        var screenshotWritten = options.Screenshot is null;
        var background = new BackgroundPause();
        // A counted run (a script's or a test's, often beside other windows on one display) runs its frames whether
        // or not its window has the focus: the caller asked for that many frames, not for a person's window.
        var waitForFocus = options.Frames is null;
        while (!cancellation.IsCancellationRequested && !Application.isQuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            if (waitForFocus && !background.ShouldRun(window.IsFocused))
            {
                // The game's frames wait; the window is still drawn and read, so it can be focused or closed.
                window.SetTargetFrameRate(PausedFrameRate);
                window.DrawFrame();
                if (window.CloseRequested)
                {
                    break;
                }
                continue;
            }
            window.SetTargetFrameRate(Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate);
            loop.RunFrame();
            frame++;
            var shoot = options.Screenshot is not null && frame == options.Frames;
            window.DrawFrame(pngPath: shoot ? options.Screenshot : null);
            if (frame == 1)
            {
                Log.Info($"Tovra===first frame of the game after {DesktopHost.SinceStart()} ms");
            }
            if (shoot && window.LastScreenshotWritten)
            {
                screenshotWritten = true;
                Log.Info($"Tovra===screenshot {options.Screenshot}");
            }
            if (window.CloseRequested)
            {
                break;
            }
        }
        return (frame, screenshotWritten);
    }
}
