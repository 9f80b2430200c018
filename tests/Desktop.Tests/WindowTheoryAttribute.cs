namespace Tovra.Desktop.Tests;

/// <summary>A test table that runs the host with a window: needs an X display (./test.sh runs Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display; run through ./test.sh, which starts Xvfb.";
        }
    }
}
