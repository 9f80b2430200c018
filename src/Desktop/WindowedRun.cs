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

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached; returns the frames run.</summary>
    public static int Run(RenderWindow window, EngineLoop loop, HostOptions options, CancellationToken cancellation)
    {
        var frame = 0;
        while (!cancellation.IsCancellationRequested && !Application.isQuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            window.SetTargetFrameRate(Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate);
            loop.RunFrame();
            frame++;
            var shoot = options.Screenshot is not null && frame == options.Frames;
            window.DrawFrame(pngPath: shoot ? options.Screenshot : null);
            if (shoot)
            {
                Log.Info($"Tovra===screenshot {options.Screenshot}");
            }
            if (window.CloseRequested)
            {
                break;
            }
        }
        return frame;
    }
}
