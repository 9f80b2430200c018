using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Render;

/// <summary>
/// The one window of the process: opens it, draws frames through its <see cref="SceneRenderer"/>, feeds the
/// engine's input from it, and captures frames to memory or to a PNG file. GL contexts belong to one thread:
/// every call must come from the thread that opened the window (no awaits in between).
/// </summary>
public sealed unsafe class RenderWindow : IDisposable
{
    private static RenderWindow? open;
    private readonly RaylibInput input = new();

    private RenderWindow(SceneRenderer renderer)
    {
        Renderer = renderer;
    }

    public SceneRenderer Renderer { get; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>The side up to which a window is opened as asked without looking at the display first.</summary>
    private const int SafeSide = 4096;

    /// <summary>Opens the window. Fails with a clear message when there is no display to open it on.</summary>
    public static RenderWindow Open(int width, int height, string title, bool hidden = false)
    {
        if (open is not null)
        {
            throw new InvalidOperationException("A window is already open.");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set). Run under xvfb-run (./test.sh does), or use --headless.");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A window larger than its display fails inside the X server or the GL driver, not with an error here: a size
        // past the usual one opens small and hidden first, learns the display's size, and is kept within it.
        var checkDisplay = width > SafeSide || height > SafeSide;
        Raylib.SetConfigFlags(hidden || checkDisplay ? ConfigFlags.HiddenWindow | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(checkDisplay ? Math.Min(width, SafeSide) : width, checkDisplay ? Math.Min(height, SafeSide) : height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: no usable OpenGL 3.3 display.");
        }
        if (checkDisplay)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (displayWidth, displayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            var (keptWidth, keptHeight) = (Math.Min(width, displayWidth > 0 ? displayWidth : SafeSide), Math.Min(height, displayHeight > 0 ? displayHeight : SafeSide));
            if ((keptWidth, keptHeight) != (width, height))
            {
                Log.Warning($"Window: {width}x{height} is larger than the display ({displayWidth}x{displayHeight}); opened at {keptWidth}x{keptHeight}");
            }
            Raylib.SetWindowSize(keptWidth, keptHeight);
            if (!hidden)
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        open = new RenderWindow(new SceneRenderer());
        ScreenCaptureHost.SetSupported(true);
        return open;
    }

    /// <summary>Frames per second the window waits for at the end of each frame; 0 runs unpaced.</summary>
    public void SetTargetFrameRate(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>Whether the last frame drawn with a PNG path wrote its file; false after a failure, which is logged.</summary>
    public bool LastScreenshotWritten { get; private set; }

    /// <summary>Draws one frame; with <paramref name="capture"/> also returns its pixels (and writes them to <paramref name="pngPath"/>).</summary>
    public CapturedFrame? DrawFrame(bool capture = false, string? pngPath = null)
    {
        Raylib.BeginDrawing();
        Renderer.Render();
        CapturedFrame? captured = null;
        var asked = ScreenCaptureHost.HasRequests;
        if (capture || pngPath is not null || asked)
        {
            // Read before the buffers swap: afterwards the back buffer's content is undefined.
            Rlgl.DrawRenderBatchActive();
            if (capture || pngPath is not null)
            {
                (captured, LastScreenshotWritten) = Capture(pngPath);
            }
            if (asked)
            {
                ScreenCaptureHost.Answer(WriteScreen);
            }
        }
        Raylib.EndDrawing();
        input.Feed();
        return captured;
    }

    public void Dispose()
    {
        if (!ReferenceEquals(open, this))
        {
            return;
        }
        ScreenCaptureHost.SetSupported(false);
        Renderer.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
        open = null;
    }

    /// <summary>Writes the frame just drawn as a PNG file for a request of the game; null when written, else why not.</summary>
    private static string? WriteScreen(string pngPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, pngPath) ? null : "the PNG file could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (CapturedFrame Frame, bool Written) Capture(string? pngPath)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }
            var pixels = new Color32[image.Width * image.Height];
            var source = (Color32*)image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = source[i];
            }
            var written = pngPath is not null && Export(image, pngPath);
            return (new CapturedFrame(image.Width, image.Height, pixels), written);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Export(Raylib_cs.Image image, string pngPath)
    {
        try
        {
            // The folder may have gone since the start; a path that cannot be a folder any more is told below.
            var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            if (Raylib.ExportImage(image, pngPath))
            {
                return true;
            }
            Log.Error($"The screenshot could not be written to '{pngPath}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be written to '{pngPath}': {e.Message}");
        }
        return false;
    }
}
