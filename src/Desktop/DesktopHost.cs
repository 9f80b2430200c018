using System.Diagnostics;
using Tovra.Engine;
using Tovra.Render;

namespace Tovra.Desktop;

/// <summary>Starts the engine on the real clock and runs its frames until asked to stop.</summary>
public sealed class DesktopHost(HostOptions options)
{
    private const int DefaultFrameRate = 60;
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    public async Task<int> RunAsync(CancellationToken cancellation)
    {
        Log.SetSinks(new ConsoleLogSink());
        var loop = EngineLoop.Start(manualClock: false);
        if (options.DataDirectory is { } dataDirectory)
        {
            Application.persistentDataPath = dataDirectory;
        }
        RenderWindow? window = null;
        if (!options.Headless)
        {
            try
            {
                window = RenderWindow.Open(WindowWidth, WindowHeight, "Tovra");
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                return 1;
            }
        }
        using var windowScope = window;
        using var ui = window is null ? null : new UiLayer(window.Renderer);
        if (window is not null)
        {
            window.Renderer.AddPass(ui!);
        }
        if (options.Scene is { } sceneName && !NamedScenes.TryBuild(sceneName))
        {
            Log.Error($"There is no scene named '{sceneName}'; known: {string.Join(", ", NamedScenes.Names)}.");
            return 2;
        }
        Log.Info("Tovra===start");
        var frame = window is null ? await RunHeadlessAsync(loop, cancellation) : WindowedRun.Run(window, loop, options, cancellation);
        loop.NotifyApplicationQuit();
        Application.Quit();
        // Scripts may still have written preferences in their quit calls.
        Preferences.Save();
        Log.Info($"Tovra===stopped after {frame} frames");
        return 0;
    }

    private async Task<int> RunHeadlessAsync(EngineLoop loop, CancellationToken cancellation)
    {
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
        return frame;
    }
}
