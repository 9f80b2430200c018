using System.Diagnostics;
using Tovra.Desktop.Boot;
using Tovra.Desktop.Sdk;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Render;
using Tovra.Render.Fonts;
using Tovra.Render.Game;
using Tovra.Render.Ui;
using Tovra.Render.Widgets;
using Tovra.Scenes;

namespace Tovra.Desktop;

/// <summary>Starts the engine on the real clock and runs its frames until asked to stop.</summary>
public sealed class DesktopHost(HostOptions options)
{
    private const int DefaultFrameRate = 60;

    public async Task<int> RunAsync(CancellationToken cancellation)
    {
        var loop = EngineLoop.Start(manualClock: false);
        if (options.DataDirectory is { } dataDirectory)
        {
            ApplicationHost.PersistentDataPath = dataDirectory;
        }
        FileLogSink fileLog;
        try
        {
            fileLog = new FileLogSink(Path.Combine(Application.persistentDataPath, "logs", "tovra.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"The data folder '{Application.persistentDataPath}' cannot be written: {e.Message}");
            return 1;
        }
        using var fileLogScope = fileLog;
        Log.SetSinks(new ConsoleLogSink(), fileLog);
        // The game's shaders, before any scene or package material names them.
        GameShaders.Register();
        if (options.Screenshot is { } screenshot && !CanWriteScreenshot(screenshot))
        {
            return 1;
        }
        // The boot is set up on the thread pool while the window opens and shows its first frame. From the window on,
        // every frame runs on this one thread (its GL context is this thread's), so the boot is waited for here.
        var booting = options.Scene is null ? Task.Run(() => StartBootAsync(cancellation), CancellationToken.None) : null;
        RenderWindow? window = null;
        if (!options.Headless)
        {
            try
            {
                window = RenderWindow.Open(options.WindowWidth, options.WindowHeight, "Tovra");
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                if (booting is not null && await booting is { } started)
                {
                    await started.DisposeAsync();
                }
                return 1;
            }
            window.DrawFrame();
            Log.Info($"Tovra===window shown after {SinceStart()} ms");
        }
        using var windowScope = window;
        // One glyph service for all text: the font files' metrics lay labels out the same with or without a window,
        // and with one it rasterises the glyphs. The toolkit gets it before any label prints.
        using var glyphs = new GlyphService(new FontLibrary(), rasterise: window is not null);
        WidgetGlyphSource.Install(glyphs);
        // The engine UI over the 3D cameras, with textures uploaded by the scene renderer.
        using var ui = window is null ? null : new UiRenderPass(glyphs) { TextureResolver = texture => window.Renderer.GpuTexture(texture) };
        // The widget toolkit's panels.
        using var widgets = window is null ? null : new WidgetRenderPass(window.Renderer.GpuTexture, glyphs);
        using var audio = AudioFeed.Start(windowed: window is not null, options.Mute);
        if (window is not null && booting is not null)
        {
            // What the first frames need is made ready while the boot is set up, not on the first frame's path.
            widgets!.Prepare();
            glyphs.Prepare();
            // Redrawn, paced by the window, so it answers its events while the boot is set up.
            window.SetTargetFrameRate(DefaultFrameRate);
            while (!booting.IsCompleted)
            {
                window.DrawFrame();
            }
        }
        // With a window the set-up has ended by now, so this goes on at once on the window's thread.
        await using var boot = booting is null ? null : await booting;
        if (options.Scene is null && boot is null)
        {
            // Asked to stop while the boot was still being set up: that is an orderly end, not a failure.
            return cancellation.IsCancellationRequested ? 0 : 1;
        }
        using var sdk = InstallSdkStandIns();
        if (sdk is null)
        {
            return 2;
        }
        ApplyLogCap(fileLog);
        // The engine UI is drawn over the widgets, so it takes the pointer first: a press, hover or scroll on one of
        // its overlays (a button, a dialog's shade) does not also reach a widget under it.
        Tovra.Widgets.UICamera.pointerTakenAbove = static () => UiInput.hasPointer;
        if (window is not null)
        {
            // The game's widget screens first, then the engine UI: the host's own overlays (pause menu, SDK dialogs) on top.
            window.Renderer.AddPass(widgets!);
            window.Renderer.AddPass(ui!);
            ImageDrop.Attach(sdk.Flows.Limits);
        }
        if (options.Scene is { } sceneName && !NamedScenes.TryBuild(sceneName))
        {
            Log.Error($"There is no scene named '{sceneName}'; known: {string.Join(", ", NamedScenes.Names)}.");
            return 2;
        }
        Log.Info("Tovra===start");
        if (boot is not null)
        {
            SceneManager.LoadScene(BootScreens.SceneName);
        }
        if (window is not null)
        {
            DesktopKeys.Create();
        }
        var (frame, screenshotWritten) = window is null ? (RunHeadless(loop, cancellation), true) : WindowedRun.Run(window, loop, options, cancellation);
        loop.NotifyApplicationQuit();
        Application.Quit();
        // Scripts may still have written preferences in their quit calls.
        Preferences.Save();
        Log.Info($"Tovra===stopped after {frame} frames");
        // A screenshot asked for and not taken (its error is logged) fails the run, so scripts do not go on without it.
        return screenshotWritten || frame < options.Frames ? 0 : 1;
    }

    /// <summary>Milliseconds since the process started, for the start-up's log lines.</summary>
    internal static long SinceStart() => (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private async Task<BootHost?> StartBootAsync(CancellationToken cancellation)
    {
        try
        {
            return await BootHost.StartAsync(options.Boot, cancellation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
            or Tovra.Shell.BuildSettingsException or Tovra.Pack.PackException)
        {
            Log.Error("The boot cannot start: " + e.Message);
            return null;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            Log.Info("Tovra===stopped before the boot");
            return null;
        }
    }

    /// <summary>The log file's size cap from the build settings (<c>log.maxFileBytes</c>), once they are read.</summary>
    private static void ApplyLogCap(FileLogSink fileLog)
    {
        if (!Tovra.Shell.BuildSettings.TryGet(Tovra.Shell.SettingKeys.LogMaxFileBytes, out var text))
        {
            return;
        }
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var bytes) && bytes >= 0)
        {
            fileLog.MaxBytes = bytes;
            return;
        }
        Log.Warning($"Tovra===the build setting {Tovra.Shell.SettingKeys.LogMaxFileBytes} takes a number of bytes (0: no cap), not '{text}'; the log keeps its cap of {fileLog.MaxBytes} bytes");
    }

    private SdkStandIns? InstallSdkStandIns()
    {
        try
        {
            return SdkStandIns.Install(options.SdkAnswersFile);
        }
        catch (Exception e) when (e is InvalidDataException or Tovra.Shell.BuildSettingsException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Frames on this thread, paced to the target frame rate; game code keeps one main thread.</summary>
    /// <summary>
    /// Makes the screenshot's folder and opens the file for writing once, so a path that cannot be written is told
    /// before the frames run rather than after them.
    /// </summary>
    private static bool CanWriteScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            using (File.Open(path, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    private int RunHeadless(EngineLoop loop, CancellationToken cancellation)
    {
        var frameClock = Stopwatch.StartNew();
        var frame = 0;
        var nextFrame = TimeSpan.Zero;
        // Woken by the stop, or by the engine when a frame is asked for early (work it waits on is done).
        WaitHandle[] wakes = [cancellation.WaitHandle, loop.FrameRequested];
        while (!cancellation.IsCancellationRequested && !Application.isQuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            loop.RunFrame();
            frame++;
            var frameRate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
            // Frames start on a fixed grid from the first one, so waits that end late do not add up; a frame that
            // overran starts the grid anew instead of rushing to catch up.
            nextFrame += TimeSpan.FromSeconds(1.0 / frameRate);
            var now = frameClock.Elapsed;
            if (nextFrame <= now)
            {
                nextFrame = now;
                continue;
            }
            // The wait handle counts whole milliseconds and drops the rest: round up, or the loop runs fast.
            if (WaitHandle.WaitAny(wakes, (int)Math.Ceiling((nextFrame - now).TotalMilliseconds)) == 1)
            {
                // A frame asked for early runs now, and the grid starts anew from it.
                nextFrame = frameClock.Elapsed;
            }
        }
        return frame;
    }
}
