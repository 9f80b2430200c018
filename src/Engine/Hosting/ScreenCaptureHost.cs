namespace Tovra.Engine.Hosting;

/// <summary>
/// The host's side of <see cref="ScreenCapture"/>: the host that draws frames says while it can answer requests, and
/// after drawing a frame hands it to every request waiting.
/// </summary>
public static class ScreenCaptureHost
{
    /// <summary>True while requests wait for the next frame drawn.</summary>
    public static bool HasRequests => ScreenCapture.HasRequests;

    /// <summary>The host draws frames from now on (true) or no longer does (false: waiting requests are told there is no picture).</summary>
    public static void SetSupported(bool value) => ScreenCapture.SetSupported(value);

    /// <summary>
    /// Answers every waiting request: <paramref name="writeFrame"/> writes the frame just drawn as a PNG file at the path
    /// it is given and returns null, or the reason it could not (a file error it throws counts as that reason).
    /// </summary>
    public static void Answer(Func<string, string?> writeFrame)
    {
        ArgumentNullException.ThrowIfNull(writeFrame);
        ScreenCapture.Answer(writeFrame);
    }
}
