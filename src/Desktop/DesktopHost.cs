using System.Diagnostics;
using Tovra.Engine;

namespace Tovra.Desktop;

/// <summary>Starts the engine on the real clock and runs its frames until asked to stop.</summary>
public sealed class DesktopHost(HostOptions options)
{
    private const int DefaultFrameRate = 60;

    public async Task<int> RunAsync(CancellationToken cancellation)
    {
        Log.SetSinks(new ConsoleLogSink());
        var loop = EngineLoop.Start(manualClock: false);
        if (options.DataDirectory is { } dataDirectory)
        {
            Application.persistentDataPath = dataDirectory;
        }
        if (!options.Headless)
        {
            Log.Info("No window backend is built in yet; running headless.");
        }
        Log.Info("Tovra===start");
        var frameClock = Stopwatch.StartNew();
        var frame = 0;
        while (!cancellation.IsCancellationRequested && !Application.isQuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            var frameStart = frameClock.Elapsed;
            loop.RunFrame();
            frame++;
            var frameRate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            var budget = TimeSpan.FromSeconds(1.0 / frameRate) - (frameClock.Elapsed - frameStart);
            if (budget > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(budget, cancellation);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
        loop.NotifyApplicationQuit();
        Application.Quit();
        // Scripts may still have written preferences in their quit calls.
        Preferences.Save();
        Log.Info($"Tovra===stopped after {frame} frames");
        return 0;
    }
}
