using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>
/// Pictures of the screen: a request is answered by the host that draws the frames, which reads the next frame back
/// after drawing it and writes it as a PNG file. Without such a host (a run without a window) there is no picture and
/// the request is refused at once.
/// </summary>
public static class ScreenCapture
{
    /// <summary>What a request without a host that draws is told.</summary>
    public const string NoPictureReason = "there is no picture without a window";

    private static readonly List<(string Path, Action<string?>? Done)> Pending = [];
    private static bool supported;

    static ScreenCapture() => EngineState.OnReset(static () => Pending.Clear());

    /// <summary>True while a host that draws frames answers requests.</summary>
    public static bool isSupported => supported;

    /// <summary>
    /// Asks for the next drawn frame as a PNG file at <paramref name="filename"/>. <paramref name="done"/> is called
    /// on the main thread in a later frame with null once the file is written, or with the reason it is not (in one
    /// line); without a host that draws it is called at once with <see cref="NoPictureReason"/>.
    /// </summary>
    public static void CaptureScreenshot(string filename, Action<string?>? done = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        if (!supported)
        {
            done?.Invoke(NoPictureReason);
            return;
        }
        Pending.Add((filename, done));
    }

    /// <summary>Set by the host that draws frames while it can answer requests (<see cref="ScreenCaptureHost"/>).</summary>
    internal static void SetSupported(bool value)
    {
        supported = value;
        if (!value)
        {
            FailAll(NoPictureReason);
        }
    }

    internal static bool HasRequests => Pending.Count > 0;

    /// <summary>Hands every waiting request to the host, which writes the frame it has just drawn and reports each file.</summary>
    internal static void Answer(Func<string, string?> writeFrame)
    {
        if (Pending.Count == 0)
        {
            return;
        }
        var requests = Pending.ToArray();
        Pending.Clear();
        foreach (var (path, done) in requests)
        {
            string? problem;
            try
            {
                problem = writeFrame(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
            Report(path, problem, done);
        }
    }

    private static void FailAll(string reason)
    {
        var requests = Pending.ToArray();
        Pending.Clear();
        foreach (var (path, done) in requests)
        {
            Report(path, reason, done);
        }
    }

    private static void Report(string path, string? problem, Action<string?>? done)
    {
        if (problem is not null)
        {
            Log.Warning("ScreenCapture===" + path + ": " + problem);
        }
        if (done is not null)
        {
            // The host answers between frames; the caller hears back inside the next one, as any script.
            EngineLoop.Post(() => done(problem));
        }
    }
}
